/*
 * Converts between PNG bytes and arrays of Color32 whose first row is the bottom one. Decode walks
 * the chunks, gathers the compressed data, inflates it, then undoes each row's filter and expands
 * the row to colours; TryDecode wraps it and turns the expected failures into a message. Encode
 * runs the same path backwards: it filters rows from the top down, deflates them and writes three
 * chunks with checksums. Both directions need the row above in its unfiltered form, so they keep
 * two row buffers and swap them after each row. Filter and Unfilter must stay exact inverses, and
 * share Paeth for that reason.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Rendering;

/// <summary>A decoded image: rows from the bottom up, as textures keep them.</summary>
public readonly record struct PngImage(int Width, int Height, Color32[] Pixels);

/// <summary>
/// Reads and writes PNG images (non-interlaced 8-bit grey, grey-alpha, RGB, RGBA and palette images,
/// which is what image editors and screenshots produce), so textures load the same with or without a
/// window. Sizes are capped so a hostile file cannot ask for gigabytes.
/// </summary>
public static class Png
{
    public const int MaxDimension = 16384;
    /// <summary>
    /// Both limits apply: an image 16384 wide may be at most 4096 high, since 16384 × 4096 is
    /// exactly this count.
    /// </summary>
    private const long MaxPixels = 64L * 1024 * 1024;
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static bool TryDecode(byte[] data, out PngImage image, out string error)
    {
        image = default;
        try
        {
            // The image is assigned only if Decode returns, so after a failure it is still the
            // default, with null pixels. Exception types outside the filter below reach the
            // caller.
            image = Decode(data);
            error = string.Empty;
            return true;
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException or IndexOutOfRangeException or OverflowException or EndOfStreamException)
        {
            error = ex.Message;
            return false;
        }
    }

    public static PngImage Decode(byte[] data)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file (bad signature)");
        int pos = 8, width = 0, height = 0, bitDepth = 0, colorType = 0;
        byte[]? palette = null, paletteAlpha = null;
        var idat = new MemoryStream();
        bool seenHeader = false, seenEnd = false;
        // Ends at the IEND chunk or when fewer than 8 bytes remain, too few for another length and
        // type.
        while (pos + 8 <= data.Length && !seenEnd)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            // A chunk takes 12 bytes besides its body: 4 each for length, type and checksum. The
            // long constant keeps a huge length from overflowing the sum and passing the test.
            if (length < 0 || pos + 12L + length > data.Length) throw new InvalidDataException("truncated chunk");
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    if (length < 13) throw new InvalidDataException("short header");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8]; colorType = body[9];
                    if (body[10] != 0 || body[11] != 0) throw new InvalidDataException("unknown compression or filter method");
                    if (body[12] != 0) throw new InvalidDataException("interlaced images are not supported");
                    // Checked before any pixel buffer is allocated; the product is taken as long
                    // because the int product of two large sides could wrap.
                    if (width <= 0 || height <= 0 || width > MaxDimension || height > MaxDimension || (long)width * height > MaxPixels)
                        throw new InvalidDataException($"image size {width}x{height} is out of range");
                    if (bitDepth != 8 || colorType is not (0 or 2 or 3 or 4 or 6))
                        throw new InvalidDataException($"colour type {colorType} at {bitDepth} bits is not supported");
                    seenHeader = true;
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": paletteAlpha = body.ToArray(); break;
                // The image data may be split over several chunks that form one zlib stream, so
                // they are joined here and inflated together afterwards.
                case "IDAT": idat.Write(body); break;
                case "IEND": seenEnd = true; break;
            }
            pos += 12 + length;
        }
        if (!seenHeader) throw new InvalidDataException("no header chunk");
        if (colorType == 3 && palette == null) throw new InvalidDataException("palette image without a palette");

        // Bytes per pixel in the file: grey and palette index 1, RGB 3, grey-alpha 2, RGBA 4.
        // Depth is always 8 here, so this is also the filter distance.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        // Each row carries one filter byte ahead of its pixels, so a 10-pixel RGB row takes 31
        // bytes.
        var raw = new byte[(long)(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // A read may return fewer bytes than asked for, so it repeats until the buffer is
                // full; zero means the stream ended too soon.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("image data ends early");
                read += n;
            }
        }

        var pixels = new Color32[width * height];
        // All zeros at first, which is what the filters expect above the top row; after each swap
        // it holds the previous row, already unfiltered.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int rowStart = y * (stride + 1);
            byte filter = raw[rowStart];
            Array.Copy(raw, rowStart + 1, line, 0, stride);
            Unfilter(filter, line, prev, channels);
            // The file runs top to bottom and the result bottom to top: with height 3, file row 0
            // lands in output row 2.
            int outRow = (height - 1 - y) * width;
            for (int x = 0; x < width; x++)
            {
                int i = x * channels;
                pixels[outRow + x] = colorType switch
                {
                    0 => new Color32(line[i], line[i], line[i], 255),
                    2 => new Color32(line[i], line[i + 1], line[i + 2], 255),
                    3 => PaletteColor(palette!, paletteAlpha, line[i]),
                    4 => new Color32(line[i], line[i], line[i], line[i + 1]),
                    _ => new Color32(line[i], line[i + 1], line[i + 2], line[i + 3]),
                };
            }
            (prev, line) = (line, prev);
        }
        return new PngImage(width, height, pixels);
    }

    private static Color32 PaletteColor(byte[] palette, byte[]? alpha, int index)
    {
        // Tests the last of the entry's three bytes: a 6-byte palette holds indices 0 and 1, and
        // index 2 would need byte 8.
        if (index * 3 + 2 >= palette.Length) throw new InvalidDataException("palette index out of range");
        // The alpha list may be shorter than the palette, or absent; entries beyond its end are
        // opaque.
        byte a = alpha != null && index < alpha.Length ? alpha[index] : (byte)255;
        return new Color32(palette[index * 3], palette[index * 3 + 1], palette[index * 3 + 2], a);
    }

    /// <summary>
    /// Restores the row in place, left to right, so the byte bpp places back is already final when
    /// it is read. Sums wrap modulo 256: a stored 10 on a prediction of 250 gives 4.
    /// </summary>
    private static void Unfilter(byte filter, byte[] line, byte[] prev, int bpp)
    {
        switch (filter)
        {
            case 0: return;
            // Starts at the second pixel because the first has no left neighbour and is stored as
            // it is.
            case 1: for (int i = bpp; i < line.Length; i++) line[i] += line[i - bpp]; return;
            case 2: for (int i = 0; i < line.Length; i++) line[i] += prev[i]; return;
            case 3:
                for (int i = 0; i < line.Length; i++)
                    line[i] += (byte)(((i >= bpp ? line[i - bpp] : 0) + prev[i]) / 2);
                return;
            case 4:
                for (int i = 0; i < line.Length; i++)
                {
                    // Left, above and above-left; those outside the image count as 0.
                    int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    line[i] += (byte)Paeth(a, b, c);
                }
                return;
            default: throw new InvalidDataException($"unknown row filter {filter}");
        }
    }

    /// <summary>
    /// Encodes pixels (bottom row first) as an RGBA PNG. With <paramref name="smallest"/> it takes
    /// its time for a small file, for pictures kept in the repository: RGB when every pixel is
    /// opaque, each row's best filter, and the strongest compression.
    /// </summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<Color32> pixels, bool smallest = false)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size");
        bool rgb = false;
        if (smallest)
        {
            rgb = true;
            // One pixel that is not fully opaque is enough to keep the alpha channel for the whole
            // image.
            foreach (var c in pixels) if (c.a != 255) { rgb = false; break; }
        }
        int channels = rgb ? 3 : 4, stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        var line = new byte[stride];
        var prev = new byte[stride];
        var trial = new byte[stride];
        var best = new byte[stride];
        int o = 0;
        // Starts at the last array row because that is the top of the picture, which PNG stores
        // first.
        for (int y = height - 1; y >= 0; y--)
        {
            int i = 0;
            for (int x = 0; x < width; x++)
            {
                var c = pixels[y * width + x];
                line[i++] = c.r; line[i++] = c.g; line[i++] = c.b;
                if (!rgb) line[i++] = c.a;
            }
            // The unfiltered row is the starting candidate, and without smallest the only one, so
            // fast encoding writes filter 0 throughout.
            byte filter = 0;
            line.CopyTo(best, 0);
            if (smallest)
            {
                // The filter whose bytes, read as signed, sum smallest: the usual guess at what deflates best.
                long bestCost = FilterCost(line);
                for (byte f = 1; f <= 4; f++)
                {
                    Filter(f, line, prev, channels, trial);
                    long cost = FilterCost(trial);
                    // The strict comparison keeps the lower filter number on a tie.
                    if (cost < bestCost) { bestCost = cost; filter = f; trial.CopyTo(best, 0); }
                }
            }
            raw[o++] = filter;
            best.CopyTo(raw, o);
            o += stride;
            (prev, line) = (line, prev);
        }
        var compressed = new MemoryStream();
        // Disposing the zlib stream writes its final bytes, so the compressed data is complete
        // only after this statement; leaveOpen keeps the memory stream open for use below.
        using (var z = new ZLibStream(compressed, smallest ? CompressionLevel.SmallestSize : CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        var output = new MemoryStream();
        output.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Depth 8, then colour type RGB or RGBA. The last three bytes stay 0, the values Decode
        // requires for compression, filter method and interlacing.
        header[8] = 8; header[9] = (byte)(rgb ? 2 : 6);
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", compressed.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static long FilterCost(byte[] line)
    {
        long sum = 0;
        // Small steps down are as cheap as small steps up: 255 counts as 1 and 128 as 128.
        // Widening to int matters, as Math.Abs on an sbyte of -128 throws.
        foreach (var b in line) sum += Math.Abs((int)(sbyte)b);
        return sum;
    }

    // The forward of Unfilter: the row as its filter writes it, from the raw row and the raw row above.
    private static void Filter(byte filter, byte[] line, byte[] prev, int bpp, byte[] result)
    {
        // Predicts from the raw row, not from the bytes being written, hence the separate result
        // array. The cast wraps: 4 less a prediction of 250 is stored as 10, which Unfilter turns
        // back into 4.
        for (int i = 0; i < line.Length; i++)
        {
            int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            int predicted = filter switch
            {
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                _ => Paeth(a, b, c),
            };
            result[i] = (byte)(line[i] - predicted);
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c. With a 10, b 20 and c 12 the estimate is 18,
        // the distances are 8, 2 and 6, and b wins. Ties go to a, then b; changing that order
        // would break decoding.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        // The length covers the body alone, while the checksum below covers type and body.
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        s.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(body);
        // The checksum starts from all ones and carries over from the type to the body; it is
        // inverted once, after the last byte.
        uint crc = Crc32(typeBytes, 0xFFFFFFFFu);
        crc = Crc32(body, crc) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint[]? s_crcTable;

    private static uint Crc32(ReadOnlySpan<byte> data, uint crc)
    {
        // The table is built on first use and kept for later chunks.
        var table = s_crcTable ??= BuildCrcTable();
        foreach (var b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Runs one byte value through eight steps, lowest bit first, applying the polynomial
            // whenever a 1 is shifted out. Value 128 shifts down to 1 in seven steps, and the
            // eighth leaves 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}

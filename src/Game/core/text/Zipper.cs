using System.IO.Compression;
using System.Text;

namespace TextUtils;

/// <summary>
/// 7-bit ASCII text to raw deflate data (no zlib or gzip framing), optionally as base64, and back.
/// Characters outside ASCII become "?". Inflating stops with a data error past a size cap, so a
/// small malicious input cannot expand without bound.
/// </summary>
public static class Zipper
{
    /// <summary>The most characters one decoded text may inflate to.</summary>
    public const int MaxInflatedChars = 16 * 1024 * 1024;

    public static byte[] AsciiToZippedBytes(string text, CompressionLevel level)
    {
        using var output = new MemoryStream();
        using (var deflate = new DeflateStream(output, level, leaveOpen: true))
        using (var writer = new StreamWriter(deflate, Encoding.ASCII))
        {
            writer.Write(text);
        }
        return output.ToArray();
    }

    public static string ZippedBytesToAscii(byte[] bytes)
    {
        using var input = new MemoryStream(bytes, writable: false);
        using var deflate = new DeflateStream(input, CompressionMode.Decompress);
        using var reader = new StreamReader(deflate, Encoding.ASCII, detectEncodingFromByteOrderMarks: false);
        var text = new StringBuilder();
        var buffer = new char[8192];
        int read;
        while ((read = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (text.Length + read > MaxInflatedChars)
                throw new InvalidDataException($"The inflated text is longer than {MaxInflatedChars} characters.");
            text.Append(buffer, 0, read);
        }
        return text.ToString();
    }

    public static string AsciiToZippedBase64(string text, CompressionLevel level) => Convert.ToBase64String(AsciiToZippedBytes(text, level));

    public static string ZippedBase64ToAscii(string text) => ZippedBytesToAscii(Convert.FromBase64String(text));

    public static string AsciiToBase64(string text) => Convert.ToBase64String(Encoding.ASCII.GetBytes(text));

    public static string Base64ToAscii(string text) => Encoding.ASCII.GetString(Convert.FromBase64String(text));
}

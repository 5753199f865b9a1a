/*
 * Fetches a zip over HTTP and hands one named entry of it to a callback as text. Download
 * remembers the entry name and starts the request; OnComplete sorts the outcome and, on success,
 * lets Extract inflate the entry in memory. A completed request ends in either the text callback
 * or the error callback, with the HTTP response code for a failed transfer and -1 for an unusable
 * package.
 */
using System.IO.Compression;
using System.Text;

namespace VModules.GameConfiguration;

/// <summary>
/// Downloads the zipped configuration package and takes the configuration text out of it. The
/// package and the text inflated from it are both capped, so a hostile package cannot exhaust memory.
/// </summary>
public sealed class ChilliConnectGameConfigDownloader
{
    /// <summary>
    /// This caps the compressed response and the next constant the inflated entry, since a small
    /// zip can inflate to far more than its own size.
    /// </summary>
    public const long MaxPackageBytes = 8L * 1024 * 1024;
    public const long MaxTextBytes = 32L * 1024 * 1024;

    private readonly Action<string> OnDownloaded;
    private readonly Action<int, string> OnDownloadedError;
    /// <summary>
    /// Set by Download and read when the request completes, so an instance serves one download at a
    /// time; ChilliDataLoader makes a new one for each package.
    /// </summary>
    private string m_contentPath = "";

    public ChilliConnectGameConfigDownloader(Action<string> onDownloaded, Action<int, string> onDownloadedError)
    {
        OnDownloaded = onDownloaded;
        OnDownloadedError = onDownloadedError;
    }

    public void Download(Uri url, string contentPath)
    {
        m_contentPath = contentPath;
        var request = WebRequest.Get(url);
        request.maxResponseBytes = MaxPackageBytes;
        WebRequestHelper.StartWebRequest(request, OnComplete, autoDispose: true);
    }

    private void OnComplete(WebRequest request)
    {
        int code = (int)request.responseCode;
        switch (request.result)
        {
            case WebRequest.Result.ConnectionError:
                OnDownloadedError(code, "NetworkError: " + request.error);
                return;
            case WebRequest.Result.ProtocolError:
                OnDownloadedError(code, "HttpError: " + request.error);
                return;
            case WebRequest.Result.Success:
                break;
            default:
                // Any other result is still reported, so the caller is not left waiting for a
                // callback.
                OnDownloadedError(code, "Download didn't succeed, but also didn't failed correctly: " + request.error);
                return;
        }

        string? text;
        try
        {
            text = Extract(request.downloadedBytes, m_contentPath, MaxTextBytes, out var problem);
            if (text == null)
            {
                OnDownloadedError(-1, problem);
                return;
            }
        }
        catch (InvalidDataException ex)
        {
            OnDownloadedError(-1, "The package is not a readable zip archive: " + ex.Message);
            return;
        }
        // Called outside the try, so an InvalidDataException thrown by the receiver is not
        // reported as a bad archive.
        OnDownloaded(text);
    }

    /// <summary>The UTF-8 text of the named entry, or null with the reason.</summary>
    internal static string? Extract(byte[] package, string entryName, long maxTextBytes, out string problem)
    {
        using var archive = new ZipArchive(new MemoryStream(package, writable: false), ZipArchiveMode.Read, leaveOpen: false, Encoding.UTF8);
        // The full path inside the archive must match exactly, including case and folders; of
        // several equal names the first is taken.
        var entry = archive.Entries.FirstOrDefault(e => e.FullName == entryName);
        if (entry == null)
        {
            problem = $"The package has no file '{entryName}'";
            return null;
        }
        // The declared length gives a cheap refusal before anything is inflated.
        if (entry.Length > maxTextBytes)
        {
            problem = $"The file '{entryName}' is larger than {maxTextBytes} bytes";
            return null;
        }
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        // The declared length can lie; the copy itself is bounded too.
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            // Checked before the write, so the copy never grows past the limit: with a limit of
            // 100000, 81920 bytes held and 20000 just read make 101920 and are refused. Exactly
            // the limit passes.
            if (copy.Length + read > maxTextBytes)
            {
                problem = $"The file '{entryName}' is larger than {maxTextBytes} bytes";
                return null;
            }
            copy.Write(chunk, 0, read);
        }
        problem = "";
        // GetBuffer avoids another copy but can have unused space at its end, so the real length
        // is passed. Invalid UTF-8 becomes replacement characters instead of an exception.
        return new UTF8Encoding(false, throwOnInvalidBytes: false).GetString(copy.GetBuffer(), 0, (int)copy.Length);
    }
}

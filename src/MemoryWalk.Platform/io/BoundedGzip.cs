using System.IO.Compression;

namespace MemoryWalk.Platform.IO;

/// <summary>
/// Gzip inflation with a ceiling on what comes out, so a small blob that claims gigabytes (a
/// "gzip bomb") costs no more memory than the ceiling. Data that is not gzip is handed back as it is.
/// </summary>
public static class BoundedGzip
{
    public static bool IsGzip(ReadOnlySpan<byte> data) => data.Length >= 2 && data[0] == 0x1F && data[1] == 0x8B;

    /// <summary>
    /// The inflated bytes of <paramref name="data"/>, or <paramref name="data"/> itself when it is not
    /// gzip. Throws <see cref="InvalidDataException"/> when the output would pass <paramref name="maxBytes"/>
    /// or the stream is damaged.
    /// </summary>
    public static byte[] Inflate(byte[] data, int maxBytes)
    {
        if (!IsGzip(data)) return data;
        using var gzip = new GZipStream(new MemoryStream(data, writable: false), CompressionMode.Decompress);
        return ReadAtMost(gzip, maxBytes, "inflated data");
    }

    /// <summary>Reads a stream to its end, refusing one longer than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAtMost(Stream stream, int maxBytes, string what)
    {
        using var output = new MemoryStream();
        var buffer = new byte[81920];
        try
        {
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (output.Length + read > maxBytes) throw new InvalidDataException($"{what} is larger than {maxBytes} bytes");
                output.Write(buffer, 0, read);
            }
        }
        catch (Exception e) when (e is not InvalidDataException and (IOException or NotSupportedException))
        {
            throw new InvalidDataException($"{what} is damaged: {e.Message}", e);
        }
        return output.ToArray();
    }
}

/*
 * Collects named text fields and files and turns them into the body of a multipart/form-data POST.
 * Each add call checks its input and stores a part in order; HttpRequest calls Build on a
 * thread-pool thread when it sends, so finish adding parts before then.
 */
using System.Net.Http.Headers;

namespace Tinker;

/// <summary>The fields and files of a multipart/form-data POST.</summary>
public sealed class MultipartForm
{
    readonly List<Part> parts = new();

    readonly record struct Part(string Name, byte[] Data, string? FileName, string? ContentType);

    public int Count => parts.Count;

    public void AddField(string name, string value)
    {
        CheckToken(name, nameof(name));
        // A null value becomes an empty field. The null file name and content type make Build
        // leave both headers off.
        parts.Add(new Part(name, System.Text.Encoding.UTF8.GetBytes(value ?? ""), null, null));
    }

    public void AddFile(string name, byte[] data, string fileName, string contentType)
    {
        CheckToken(name, nameof(name));
        CheckToken(fileName, nameof(fileName));
        ArgumentNullException.ThrowIfNull(data);
        ArgumentException.ThrowIfNullOrWhiteSpace(contentType);
        // Parsing here makes a malformed content type throw at the caller rather than later in
        // Build. The data array is kept by reference, so it must stay unchanged until sent.
        parts.Add(new Part(name, data, fileName, MediaTypeHeaderValue.Parse(contentType).ToString()));
    }

    /// <summary>Names go into quoted header values, so quotes and line breaks would break the form.</summary>
    static void CheckToken(string value, string paramName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(value, paramName);
        if (value.AsSpan().IndexOfAny("\"\r\n\\") >= 0) throw new ArgumentException("Quotes, backslashes and line breaks are not allowed.", paramName);
    }

    internal HttpContent Build()
    {
        var content = new MultipartFormDataContent();
        foreach (var part in parts)
        {
            var item = new ByteArrayContent(part.Data);
            var disposition = new ContentDispositionHeaderValue("form-data") { Name = Quote(part.Name) };
            if (part.FileName != null) disposition.FileName = Quote(part.FileName);
            item.Headers.ContentDisposition = disposition;
            if (part.ContentType != null) item.Headers.ContentType = MediaTypeHeaderValue.Parse(part.ContentType);
            content.Add(item);
        }
        return content;
    }

    /// <summary>
    /// Nothing is escaped, because CheckToken has already refused quotes and backslashes.
    /// </summary>
    static string Quote(string value) => "\"" + value + "\"";
}

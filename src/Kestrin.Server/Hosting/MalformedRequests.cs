using System.Buffers;
using Microsoft.AspNetCore.Http.Features;

namespace Kestrin.Server.Hosting;

/// <summary>
/// Answers a request that breaks HTTP or its encodings with 400 and one short log line, never a 500 with a stack trace: a body
/// cut off or framed wrong (chunk sizes, multipart boundaries), a "%" not followed by two hex digits, or escapes that decode to
/// something that is not UTF-8 text, in the path, the query or a form body. Limits keep their 413.
/// </summary>
internal static class MalformedRequests
{
    /// <summary>The middleware; first in the pipeline, so nothing after it sees a malformed request.</summary>
    public static Func<HttpContext, RequestDelegate, Task> Guard(ILogger log) => async (ctx, next) =>
    {
        try
        {
            string target = ctx.Features.Get<IHttpRequestFeature>()?.RawTarget ?? "";
            if (!IsWellEscaped(target))
            {
                await RefuseAsync(ctx, log, "bad escape in the address", StatusCodes.Status400BadRequest);
                return;
            }
            if (HttpMethods.IsPost(ctx.Request.Method) && IsUrlEncodedForm(ctx.Request.ContentType) && !await FormIsWellEscapedAsync(ctx))
            {
                await RefuseAsync(ctx, log, "bad escape in the form", StatusCodes.Status400BadRequest);
                return;
            }
            await next(ctx);
        }
        catch (BadHttpRequestException e) when (!ctx.Response.HasStarted)
        {
            await RefuseAsync(ctx, log, e.Message, e.StatusCode);
        }
        catch (InvalidDataException e) when (!ctx.Response.HasStarted)
        {
            await RefuseAsync(ctx, log, e.Message, StatusOf(e));
        }
        catch (IOException e) when (!ctx.Response.HasStarted && !ctx.RequestAborted.IsCancellationRequested)
        {
            // A multipart body that ends before its closing boundary.
            await RefuseAsync(ctx, log, e.Message, StatusCodes.Status400BadRequest);
        }
    };

    /// <summary>413 for the form reader's own limits (values, keys, lengths: the only messages that speak of a limit), else 400.</summary>
    public static int StatusOf(InvalidDataException e) =>
        e.Message.Contains("limit", StringComparison.OrdinalIgnoreCase) ? StatusCodes.Status413PayloadTooLarge : StatusCodes.Status400BadRequest;

    private static bool IsUrlEncodedForm(string contentType) =>
        contentType is not null && contentType.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase);

    private static async Task<bool> FormIsWellEscapedAsync(HttpContext ctx)
    {
        // Read once here, in memory (the server's body limit bounds it), and handed on to the form reader in place of the socket.
        MemoryStream body = new();
        ctx.Response.RegisterForDispose(body);
        await ctx.Request.Body.CopyToAsync(body, ctx.RequestAborted);
        body.Position = 0;
        ctx.Request.Body = body;
        return IsWellEscaped(body.GetBuffer().AsSpan(0, (int)body.Length));
    }

    /// <summary>True when every "%" has two hex digits after it and the escaped bytes, with the rest, read as UTF-8.</summary>
    public static bool IsWellEscaped(string text)
    {
        if (text.IndexOf('%') < 0) return true;
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(text);
        return IsWellEscaped(bytes);
    }

    /// <summary>The same check over raw bytes (a form body).</summary>
    public static bool IsWellEscaped(ReadOnlySpan<byte> text)
    {
        if (text.IndexOf((byte)'%') < 0) return System.Text.Unicode.Utf8.IsValid(text);
        byte[] rented = ArrayPool<byte>.Shared.Rent(text.Length);
        try
        {
            int n = 0;
            for (int i = 0; i < text.Length; i++)
            {
                byte b = text[i];
                if (b == '%')
                {
                    if (i + 2 >= text.Length || !IsHex(text[i + 1]) || !IsHex(text[i + 2])) return false;
                    b = (byte)(Hex(text[i + 1]) * 16 + Hex(text[i + 2]));
                    i += 2;
                }
                rented[n++] = b;
            }
            return System.Text.Unicode.Utf8.IsValid(rented.AsSpan(0, n));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static bool IsHex(byte b) => b is >= (byte)'0' and <= (byte)'9' or >= (byte)'a' and <= (byte)'f' or >= (byte)'A' and <= (byte)'F';

    private static int Hex(byte b) => b <= '9' ? b - '0' : (b | 0x20) - 'a' + 10;

    private static async Task RefuseAsync(HttpContext ctx, ILogger log, string why, int status)
    {
        log.LogInformation("Malformed request refused ({Status}): {Method} {Path}: {Why}", status, ctx.Request.Method, ctx.Request.Path.Value, why);
        ctx.Response.Clear();
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        ctx.Response.ContentLength = 2;
        // The rest of a malformed body is not worth reading: the connection ends after the answer.
        ctx.Response.Headers.Connection = "close";
        await ctx.Response.Body.WriteAsync("-1"u8.ToArray());
    }
}

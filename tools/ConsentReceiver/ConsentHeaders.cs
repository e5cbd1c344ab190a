using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;

namespace Kestrane.ConsentReceiver;

/// <summary>
/// Checks the request headers the app sends with every record besides Content-Type:
/// <list type="bullet">
/// <item>Accept takes any type: <c>*/*</c> among its ranges, not weighted q=0.</item>
/// <item>Accept-Encoding takes gzip, deflate and br, in any order, spacing or weighting but q=0; others may come too.</item>
/// <item>Connection asks for keep-alive and not close. Checked on HTTP/1.x only: HTTP/2 and later forbid the header.</item>
/// </list>
/// A refusal names the header, never its value.
/// </summary>
internal static class ConsentHeaders
{
    private static readonly string[] encodings = ["gzip", "deflate", "br"];

    /// <summary>Null when the headers are as the app sends them, else the reason for refusing them.</summary>
    public static string? Check(HttpRequest request)
    {
        IHeaderDictionary headers = request.Headers;
        if (!AcceptsAnyType(headers.Accept))
        {
            return "Accept must be present and accept */*.";
        }

        if (!AcceptsEncodings(headers.AcceptEncoding))
        {
            return "Accept-Encoding must list gzip, deflate and br.";
        }

        bool http1 = HttpProtocol.IsHttp10(request.Protocol) || HttpProtocol.IsHttp11(request.Protocol);
        if (http1 && !KeepsAlive(headers.Connection))
        {
            return "Connection must be keep-alive.";
        }

        return null;
    }

    private static bool AcceptsAnyType(StringValues accept) =>
        MediaTypeHeaderValue.TryParseList(accept, out IList<MediaTypeHeaderValue>? ranges)
        && ranges.Any(range => range.MatchesAllTypes && range.Quality is not 0);

    private static bool AcceptsEncodings(StringValues acceptEncoding)
    {
        if (!StringWithQualityHeaderValue.TryParseList(acceptEncoding, out IList<StringWithQualityHeaderValue>? offered))
        {
            return false;
        }

        return encodings.All(encoding => offered.Any(value =>
            value.Quality is not 0 && string.Equals(value.Value.Value, encoding, StringComparison.OrdinalIgnoreCase)));
    }

    // Connection carries bare tokens, so a split is all the parsing it needs.
    private static bool KeepsAlive(StringValues connection)
    {
        bool keepAlive = false;
        foreach (string? value in connection)
        {
            foreach (string token in (value ?? string.Empty).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                if (string.Equals(token, "close", StringComparison.OrdinalIgnoreCase))
                {
                    return false;
                }

                keepAlive |= string.Equals(token, "keep-alive", StringComparison.OrdinalIgnoreCase);
            }
        }

        return keepAlive;
    }
}

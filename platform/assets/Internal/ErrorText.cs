/*
 * Words a failure for people to read. Describe serves a whole operation and tells a shutdown from
 * a cancellation by the caller; DescribeTransfer serves a single request and sorts network faults
 * by cause. Network exceptions often wrap the real cause several levels deep, so DescribeTransfer
 * takes the message from the end of the chain through Innermost.
 */
using System.Net.Sockets;

namespace GamePlatform.Assets;

/// <summary>Turns exceptions into the short texts operations carry as their error.</summary>
internal static class ErrorText
{
    public static string Describe(Exception ex, CancellationToken shutdown, CancellationToken caller = default)
    {
        // Shutdown is tested first, so it is the cause named when both tokens are cancelled. A
        // cancellation with neither token set falls through to the last case and shows its type
        // name.
        if (ex is OperationCanceledException && shutdown.IsCancellationRequested)
        {
            return "cancelled: the asset manager was shut down";
        }

        if (ex is OperationCanceledException && caller.IsCancellationRequested)
        {
            return "cancelled by its caller";
        }

        return ex switch
        {
            ContentFormatException or ContentDownloadException => ex.Message,
            IOException or UnauthorizedAccessException => ex.Message,
            _ => $"{ex.GetType().Name}: {ex.Message}",
        };
    }

    /// <summary>Why a request failed, in words: refused, dropped, timed out, an error status.</summary>
    public static string DescribeTransfer(Exception ex, bool timedOut, TimeSpan timeout)
    {
        // The caller says whether time ran out, because an expired deadline raises an ordinary
        // cancellation whose message tells nothing about the wait.
        if (timedOut)
        {
            return $"timed out: no answer or data for {timeout.TotalSeconds:0.###} s";
        }

        switch (ex)
        {
            case ContentDownloadException:
                return ex.Message;
            case HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError } hre:
                return $"cannot connect ({Innermost(hre).Message})";
            case HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError } hre:
                return $"cannot resolve the server name ({Innermost(hre).Message})";
            case HttpRequestException { HttpRequestError: HttpRequestError.ResponseEnded }:
                return "the connection was closed before the response was complete";
            // Looks at the end of the chain: one of three socket errors, or an IOException. Other
            // socket errors go to the general case below.
            case HttpRequestException hre when Innermost(hre) is SocketException { SocketErrorCode: SocketError.ConnectionReset or SocketError.ConnectionAborted or SocketError.Shutdown } or IOException:
                return $"the connection dropped ({Innermost(hre).Message})";
            case HttpRequestException hre:
                return $"request failed ({Innermost(hre).Message})";
            case IOException io when io.InnerException is SocketException or HttpRequestException or IOException:
                return $"the connection dropped during the transfer ({Innermost(io).Message})";
            case IOException io:
                return $"the connection dropped during the transfer ({io.Message})";
            default:
                return $"{ex.GetType().Name}: {ex.Message}";
        }
    }

    private static Exception Innermost(Exception ex)
    {
        while (ex.InnerException != null)
        {
            ex = ex.InnerException;
        }

        return ex;
    }
}

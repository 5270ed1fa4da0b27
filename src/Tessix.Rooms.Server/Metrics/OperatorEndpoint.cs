/*
 * Answers metrics and health requests over HTTP on background tasks. Start opens the listener and
 * launches ServeAsync, which accepts requests in a loop and hands each to AnswerAsync without
 * awaiting it, so a slow reader does not hold up the next request. The stop token is shared by the
 * loop, the response writes and Dispose, which cancels it before closing the listener. The
 * isDraining callback runs on these background tasks, so it must tolerate calls from other
 * threads.
 */
using System.Net;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Tessix.Rooms.Server.Metrics;

/// <summary>
/// The operators' HTTP endpoint: "/metrics" for the scraper, "/health" for a load balancer (200 "ok" while the server
/// takes players, 503 "draining" once it shuts down, so the balancer sends no one new).
/// </summary>
internal sealed class OperatorEndpoint : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ServerMetrics metrics;
    private readonly Func<bool> isDraining;
    private readonly ILogger logger;
    private readonly CancellationTokenSource stop = new();
    private Task? loop;

    public OperatorEndpoint(IPAddress address, int port, ServerMetrics metrics, Func<bool> isDraining, ILogger logger)
    {
        this.metrics = metrics;
        this.isDraining = isDraining;
        this.logger = logger;

        // The listener matches the request's host name, so loopback answers to both of its usual names.
        if (address.Equals(IPAddress.Any))
        {
            // The "+" host accepts requests whatever host name they carry.
            listener.Prefixes.Add($"http://+:{port}/");
        }
        else if (IPAddress.IsLoopback(address))
        {
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            listener.Prefixes.Add($"http://localhost:{port}/");
        }
        else
        {
            listener.Prefixes.Add($"http://{address}:{port}/");
        }
    }

    /// <summary>Starts listening; throws <see cref="HttpListenerException"/> when the port cannot be had.</summary>
    public void Start()
    {
        // Listening starts before the loop does, so a failure reaches the caller and leaves no
        // loop behind.
        listener.Start();
        loop = Task.Run(ServeAsync);
    }

    private async Task ServeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                // Stopping the listener makes this pending call throw. The first handler takes
                // that as the signal to end; an HttpListenerException while still listening is
                // logged and the loop goes on.
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception) when (stop.IsCancellationRequested || !listener.IsListening)
            {
                return;
            }
            catch (HttpListenerException e)
            {
                logger.LogWarning("Metrics endpoint: {Reason}", e.Message);
                continue;
            }

            _ = AnswerAsync(context);
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            // Only the path is matched, case-sensitively: "/metrics?x=1" is served, while
            // "/metrics/" gets 404.
            switch (context.Request.Url?.AbsolutePath)
            {
                case "/metrics":
                    response.StatusCode = 200;
                    response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
                    await metrics.WriteAsync(response.OutputStream, stop.Token).ConfigureAwait(false);
                    break;
                case "/health":
                    // Read once, so the status code and the body agree even if draining begins in
                    // between.
                    var draining = isDraining();
                    response.StatusCode = draining ? 503 : 200;
                    response.ContentType = "text/plain; charset=utf-8";
                    await response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(draining ? "draining\n" : "ok\n"), stop.Token).ConfigureAwait(false);
                    break;
                default:
                    response.StatusCode = 404;
                    break;
            }
        }
        catch (Exception e) when (e is HttpListenerException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            // The scraper hung up or the server stops: nothing to answer.
        }
        finally
        {
            try
            {
                // Closing completes the response, including the 404 that has no body. It can throw
                // when the client has already gone.
                response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
            }
        }
    }

    public void Dispose()
    {
        // Cancelled before the listener stops, so the loop sees the failed accept as shutdown and
        // does not log it.
        stop.Cancel();
        try
        {
            listener.Stop();
            listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }

        // Waits for the accept loop only, for at most two seconds, and is skipped if Start never
        // got as far as creating it.
        loop?.Wait(TimeSpan.FromSeconds(2));
        stop.Dispose();
    }
}

/*
 * Runs a small HTTP responder in the background from construction until Dispose. The constructor
 * starts the listener, publishes its address and launches the accept loop, which hands each
 * connection to its own task. That task reads to the end of the headers, counts the request and
 * writes one fixed answer. A shared cancellation token ends both the loop and the exchanges still
 * open.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TapGame.EndToEnd;

/// <summary>
/// The internet as the game's connectivity check sees it: a loopback HTTP server that answers every request with
/// 200, so the game goes online and starts its advertising without anything leaving the machine.
/// </summary>
internal sealed class ProbeServer : IDisposable
{
    private static readonly byte[] Answer = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nOK");

    /// <summary>
    /// Port 0 lets the system pick a free port, so the real number is known only after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _serving;
    private int _requests;

    public ProbeServer()
    {
        _listener.Start();
        Address = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/generate_204";
        _serving = Task.Run(ServeAsync);
    }

    public string Address { get; }

    public int Requests => Volatile.Read(ref _requests);

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            // Not awaited, so a slow client does not hold up the next connection.
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var buffer = new byte[4096];
                var request = new StringBuilder();
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                // Ten seconds cover the whole exchange, not each read.
                timeout.CancelAfter(TimeSpan.FromSeconds(10));
                // The request's headers end with an empty line; its body, if any, does not matter here.
                while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var read = await stream.ReadAsync(buffer, timeout.Token);
                    // The client closed before finishing its headers: no answer, and no count.
                    if (read == 0) return;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }
                // Counted before the answer goes out, so a client holding its answer is already in
                // Requests.
                Interlocked.Increment(ref _requests);
                await stream.WriteAsync(Answer, timeout.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        // Waits for the accept loop only, and at most five seconds.
        try { _serving.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        _stop.Dispose();
    }
}

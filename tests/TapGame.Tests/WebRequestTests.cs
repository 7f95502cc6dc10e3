/*
 * Runs HttpWebRequests against real sockets on the loopback address and checks how each outcome is
 * reported and that connections are released. A Peer accepts connections and hands each one to a
 * behaviour, a delegate that answers, stalls or breaks off. The client's results arrive through a
 * MainThreadQueue, so a test has to keep calling RunAll while it waits, always up to a deadline so
 * that a lost answer fails instead of hanging. Behaviours that wait do so on the peer's token,
 * which Dispose cancels.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using TapGame.Platform.Contracts;
using TapGame.Platform.Services;

namespace TapGame.Tests;

/// <summary>
/// The socket count below covers the whole process, so tests running alongside would shift it.
/// </summary>
[CollectionDefinition(nameof(WebRequestTests), DisableParallelization = true)]
public class SocketCountingCollection;

/// <summary>Probes against loopback peers that misbehave in every way a network can.</summary>
[Collection(nameof(WebRequestTests))]
[Trait(TestCost.Category, TestCost.Fault)]
[Trait(TestCost.Category, TestCost.Slow)]
public class WebRequestTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Serves any number of connections at once, each in its own task, and closes a connection when
    /// its behaviour returns or throws.
    /// </summary>
    internal sealed class Peer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port; Address can name it because the constructor
        /// starts the listener before it returns.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();

        public Peer(Func<NetworkStream, Socket, CancellationToken, Task> behave)
        {
            _listener.Start();
            _ = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    Socket socket;
                    // Dispose ends the loop here: the cancelled token or the stopped listener
                    // makes the accept throw.
                    try { socket = await _listener.AcceptSocketAsync(_stop.Token); }
                    catch (Exception) { return; }
                    _ = Task.Run(async () =>
                    {
                        using (socket)
                        await using (var stream = new NetworkStream(socket))
                        {
                            // A client that gives up and a peer being disposed both end a
                            // behaviour with an exception, so these are ordinary ends and not test
                            // failures.
                            try { await behave(stream, socket, _stop.Token); } catch (Exception) { }
                        }
                    });
                }
            });
        }

        public string Address => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/probe";

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
        }
    }

    /// <summary>
    /// Reads up to the blank line that ends the headers, gathering the text because that line may
    /// be split over several reads. Returns quietly if the client closes first.
    /// </summary>
    internal static async Task ReadRequest(NetworkStream s, CancellationToken ct)
    {
        var buffer = new byte[4096];
        var seen = new StringBuilder();
        while (!seen.ToString().Contains("\r\n\r\n"))
        {
            var n = await s.ReadAsync(buffer, ct);
            if (n == 0) return;
            seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
    }

    /// <summary>
    /// Leaves the connection open after the answer, so the client must tell from Content-Length
    /// that the two bytes of "ok" are all there is.
    /// </summary>
    private static Func<NetworkStream, Socket, CancellationToken, Task> Answer(string status) => async (s, _, ct) =>
    {
        await ReadRequest(s, ct);
        await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Length: 2\r\nConnection: keep-alive\r\n\r\nok"), ct);
        await Task.Delay(Timeout.Infinite, ct);
    };

    private static WebResult Probe(string address, double timeout = 1.0)
    {
        var queue = new MainThreadQueue();
        using var web = new HttpWebRequests(queue, timeout);
        WebResult? result = null;
        web.Get(address, r => result = r);
        // Five seconds beyond the client's own time-out: a request that never reports back throws
        // here instead of blocking the run.
        var deadline = DateTime.UtcNow.AddSeconds(timeout + 5);
        while (result is null && DateTime.UtcNow < deadline)
        {
            queue.RunAll();
            Thread.Sleep(5);
        }
        return result ?? throw new TimeoutException("the request never came back");
    }

    /// <summary>
    /// Kind, whether it counts as a network error, and the status. A 500 is still an answer; status
    /// 0 goes with every case where no valid response came in time.
    /// </summary>
    public static TheoryData<string, bool, int> Peers => new()
    {
        { "answers 200", false, 200 },
        { "answers 500", false, 500 },
        { "refuses", true, 0 },
        { "resets", true, 0 },
        { "hangs", true, 0 },
        { "trickles", true, 0 },
        { "sends garbage", true, 0 },
        { "closes at once", true, 0 },
    };

    [Theory]
    [MemberData(nameof(Peers))]
    public void Every_kind_of_peer_is_classified_and_none_leaves_the_probe_waiting(string kind, bool networkError, int status)
    {
        if (kind == "refuses")
        {
            // Binding and releasing a port finds one where nothing listens, so the connection is
            // refused.
            var unused = new TcpListener(IPAddress.Loopback, 0);
            unused.Start();
            var port = ((IPEndPoint)unused.LocalEndpoint).Port;
            unused.Stop();
            Assert.Equal(new WebResult(true, 0), Probe($"http://127.0.0.1:{port}/"));
            return;
        }
        using var peer = new Peer(Behaviour(kind));
        Assert.Equal(new WebResult(networkError, status), Probe(peer.Address));
    }

    private static Func<NetworkStream, Socket, CancellationToken, Task> Behaviour(string kind)
    {
        switch (kind)
        {
            case "answers 200":
                return Answer("200 OK");
            case "answers 500":
                return Answer("500 Internal Server Error");
            case "resets":
                // Lingering for zero seconds makes Close send a reset instead of an orderly end.
                return async (s, socket, ct) => { await ReadRequest(s, ct); socket.LingerState = new LingerOption(true, 0); socket.Close(); };
            case "hangs":
                return async (s, _, ct) => { await ReadRequest(s, ct); await Task.Delay(Timeout.Infinite, ct); };
            case "trickles":
                return async (s, _, ct) =>
                {
                    await ReadRequest(s, ct);
                    // 40 bytes at 200 ms each take about 8 s, so data keeps arriving but the
                    // one-second limit must still end the request.
                    foreach (var b in Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 2\r\n\r\nok"))
                    {
                        await s.WriteAsync(new[] { b }, ct);
                        await Task.Delay(200, ct);
                    }
                };
            case "sends garbage":
                // The bytes run 1, 8, 15 and so on, which is no HTTP status line. The pause lets
                // the client read them before the connection closes.
                return async (s, _, ct) => { await ReadRequest(s, ct); await s.WriteAsync(Enumerable.Range(0, 512).Select(i => (byte)(i * 7 + 1)).ToArray(), ct); await Task.Delay(300, ct); };
            // Reached by "closes at once": the socket goes before the request is even read.
            default:
                return (_, socket, _) => { socket.Close(); return Task.CompletedTask; };
        }
    }

    [Fact]
    public void Ten_thousand_probes_leave_no_sockets_behind()
    {
        // Serves many requests on one connection, so that the client can reuse it. A 204 has no
        // body, so the headers alone complete the answer.
        using var peer = new Peer(async (s, _, ct) =>
        {
            var response = Encoding.ASCII.GetBytes("HTTP/1.1 204 No Content\r\nConnection: keep-alive\r\n\r\n");
            var buffer = new byte[4096];
            var pending = "";
            while (!ct.IsCancellationRequested)
            {
                var n = await s.ReadAsync(buffer, ct);
                if (n == 0) return;
                pending += Encoding.ASCII.GetString(buffer, 0, n);
                int end;
                // One read may hold several requests or part of one: each complete one is answered
                // and cut off, and the rest waits in pending for the next read.
                while ((end = pending.IndexOf("\r\n\r\n", StringComparison.Ordinal)) >= 0)
                {
                    pending = pending[(end + 4)..];
                    await s.WriteAsync(response, ct);
                }
            }
        });
        // Counts this process's open sockets by where the links in Linux's /proc/self/fd point. A
        // descriptor can close between listing and reading, and then counts as none.
        static int OpenHandles() => new DirectoryInfo("/proc/self/fd").GetFileSystemInfos()
            .Count(fd => { try { return fd.LinkTarget?.StartsWith("socket:", StringComparison.Ordinal) == true; } catch (IOException) { return false; } });
        var queue = new MainThreadQueue();
        int before, answered = 0;
        using (var web = new HttpWebRequests(queue, 5))
        {
            // Taken with the peer already listening, so its listener is in both counts and cancels
            // out.
            before = OpenHandles();
            for (var round = 0; round < 100; round++)
            {
                for (var i = 0; i < 100; i++) web.Get(peer.Address, r => { if (!r.NetworkError) answered++; });
                var deadline = DateTime.UtcNow.AddSeconds(20);
                // Each round waits until all its hundred are answered, so at most a hundred are
                // under way. A failed probe is not counted, so its round and all later ones wait
                // out their 20 s and the total below fails.
                while (answered < (round + 1) * 100 && DateTime.UtcNow < deadline) { queue.RunAll(); Thread.Sleep(1); }
            }
        }
        Assert.Equal(10_000, answered);
        // The loopback peer lives in this process too and closes its side when it notices the client went.
        var settle = DateTime.UtcNow.AddSeconds(10);
        while (OpenHandles() - before > 20 && DateTime.UtcNow < settle) Thread.Sleep(20);
        // The count may also fall, as sockets open at the first count can close meanwhile; a leak
        // of one socket per probe would show as thousands.
        Assert.InRange(OpenHandles() - before, -200, 20);
        output.WriteLine($"10000 probes answered, {OpenHandles() - before} sockets more than before them");
    }
}

using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Framework.Tests.Services;

/// <summary>
/// A hostile HTTP peer on 127.0.0.1: it answers every connection the same bad way, so tests can
/// see a client give up instead of waiting or filling memory and disk.
/// </summary>
public sealed class StallingServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Behaviour behaviour;
    private int connections;

    public enum Behaviour
    {
        /// <summary>Accepts and never says a word.</summary>
        SilentAfterAccept,

        /// <summary>Sends headers announcing 100000 bytes, ten of them, then nothing.</summary>
        SilentMidBody,

        /// <summary>Sends a chunked body of zeros, without a length, until the client hangs up.</summary>
        EndlessBody,
    }

    public StallingServer(Behaviour behaviour)
    {
        this.behaviour = behaviour;
        listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    public int Connections => Volatile.Read(ref connections);

    public string Url(string path) => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + path;

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception exception) when (exception is SocketException or OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            Interlocked.Increment(ref connections);
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            switch (behaviour)
            {
                case Behaviour.SilentAfterAccept:
                    break;
                case Behaviour.SilentMidBody:
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100000\r\n\r\n0123456789"), stop.Token);
                    break;
                case Behaviour.EndlessBody:
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n"), stop.Token);
                    var chunk = Encoding.ASCII.GetBytes("10000\r\n").Concat(new byte[0x10000]).Concat("\r\n"u8.ToArray()).ToArray();
                    while (!stop.IsCancellationRequested)
                    {
                        await stream.WriteAsync(chunk, stop.Token);
                    }
                    return;
            }
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (Exception exception) when (exception is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }
}

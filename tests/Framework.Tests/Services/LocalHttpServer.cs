/*
 * Answers loopback HTTP requests with responses the tests register. The constructor picks a port,
 * starts the listener and leaves ServeAsync running in the background, where it handles one
 * request at a time until Dispose closes the listener. Serve and RequestCount run on the caller's
 * side and share the routes and the request list with that loop under gate.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Framework.Tests.Services;

/// <summary>A small HTTP server on 127.0.0.1 for the services' downloads; nothing leaves the machine.</summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Dictionary<string, (int Status, byte[] Body)> routes = new();
    private readonly object gate = new();

    public LocalHttpServer()
    {
        Port = FreePort();
        listener.Prefixes.Add("http://127.0.0.1:" + Port + "/");
        listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; }

    /// <summary>
    /// Holds request paths in order of arrival, including those answered with 404.
    /// </summary>
    public List<string> Requests { get; } = new();

    public string Url(string path) => "http://127.0.0.1:" + Port + path;

    /// <summary>
    /// A later call for the same path replaces the earlier answer, even while the server is
    /// running.
    /// </summary>
    public void Serve(string path, int status, byte[] body)
    {
        lock (gate)
        {
            routes[path] = (status, body);
        }
    }

    public void Serve(string path, int status, string body) => Serve(path, status, Encoding.UTF8.GetBytes(body));

    public int RequestCount(string path)
    {
        lock (gate)
        {
            return Requests.Count(r => r == path);
        }
    }

    /// <summary>An address on which nothing listens.</summary>
    public static string ClosedAddress() => "http://127.0.0.1:" + FreePort() + "/";

    public void Dispose()
    {
        listener.Close();
    }

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception exception) when (exception is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending wait throw, so this is the normal end of
                // the loop.
                return;
            }
            // AbsolutePath leaves out the query, so "/ip?a=1" is matched and counted as "/ip".
            var path = context.Request.Url!.AbsolutePath;
            (int Status, byte[] Body) answer;
            lock (gate)
            {
                // Recorded before the answer is written, so a client that has its response is
                // already in RequestCount.
                Requests.Add(path);
                answer = routes.TryGetValue(path, out var found) ? found : (404, Encoding.UTF8.GetBytes("not found"));
            }
            // A client that hangs up early must not end the loop for later requests.
            try
            {
                context.Response.StatusCode = answer.Status;
                context.Response.ContentLength64 = answer.Body.Length;
                await context.Response.OutputStream.WriteAsync(answer.Body);
                context.Response.Close();
            }
            catch (Exception exception) when (exception is HttpListenerException or IOException or ObjectDisposedException)
            {
            }
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The probe is stopped so that the number can
        // be bound by the listener, or left closed for ClosedAddress.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}

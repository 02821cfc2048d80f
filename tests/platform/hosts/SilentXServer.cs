using System.Globalization;
using System.Net.Sockets;

namespace Qirtaly.Tests.Platform.Hosts;

/// <summary>
/// An X display that takes every connection and never answers it, as a server that has stopped responding does:
/// a client's XOpenDisplay waits on it for ever. It listens on Linux's abstract socket of a display number that
/// no X server uses here, so no file is made.
/// </summary>
public sealed class SilentXServer : IDisposable
{
    private readonly Socket listener;
    private readonly List<Socket> clients = [];
    private readonly Thread accepting;

    private SilentXServer(Socket listener, int number)
    {
        this.listener = listener;
        Display = ":" + number.ToString(CultureInfo.InvariantCulture);
        accepting = new Thread(Accept) { IsBackground = true, Name = "Silent X server" };
        accepting.Start();
    }

    /// <summary>The DISPLAY to give a client.</summary>
    public string Display { get; }

    /// <summary>Raised on the server's thread when a client connects.</summary>
    public event Action? Connected;

    public static SilentXServer Start()
    {
        for (int n = 180; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock"))
                continue;
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                socket.Bind(new UnixDomainSocketEndPoint("\0/tmp/.X11-unix/X" + n.ToString(CultureInfo.InvariantCulture)));
                socket.Listen(8);
                return new SilentXServer(socket, n);
            }
            catch (SocketException)
            {
                socket.Dispose();
            }
        }
        throw new InvalidOperationException("no free display number for a silent X server");
    }

    private void Accept()
    {
        try
        {
            while (true)
            {
                var client = listener.Accept();
                lock (clients)
                    clients.Add(client);
                Connected?.Invoke();
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        listener.Dispose();
        lock (clients)
        {
            foreach (var client in clients)
                client.Dispose();
        }
    }
}

using System.Net.Sockets;

namespace Brakmora.EndToEnd.Tests;

/// <summary>
/// A display in front of a real X server that refuses connections as a troubled server does: the
/// first few outright, and, like a server resetting once its last client has left, every one for
/// a while after that. The rest are passed through byte for byte.
/// </summary>
internal sealed class RefusingDisplay : IDisposable
{
    private readonly Socket m_Listener;
    private readonly string m_Target;
    private readonly string m_Path;
    private readonly int m_RefuseFirst;
    private readonly TimeSpan m_ResetTime;
    private readonly Lock m_Gate = new();
    private int m_Accepted;
    private int m_Open;
    private int m_Refused;
    private DateTime m_ResetUntil = DateTime.MinValue;

    private RefusingDisplay(PrivateDisplay server, int refuseFirst, TimeSpan resetTime)
    {
        var number = PrivateDisplay.FreeNumber();
        Name = $":{number}";
        m_Path = $"/tmp/.X11-unix/X{number}";
        m_Target = $"/tmp/.X11-unix/X{server.Name.TrimStart(':')}";
        m_RefuseFirst = refuseFirst;
        m_ResetTime = resetTime;
        m_Listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        m_Listener.Bind(new UnixDomainSocketEndPoint(m_Path));
        m_Listener.Listen(64);
        _ = Task.Run(AcceptAll);
    }

    /// <summary>The display name, as DISPLAY wants it.</summary>
    public string Name { get; }

    /// <summary>How many connections were refused so far.</summary>
    public int Refused
    {
        get
        {
            lock (m_Gate)
                return m_Refused;
        }
    }

    /// <summary>Refuses the first <paramref name="refuseFirst"/> connections, and all for <paramref name="resetTime"/> once none is left open.</summary>
    public static RefusingDisplay InFrontOf(PrivateDisplay server, int refuseFirst, TimeSpan resetTime) => new(server, refuseFirst, resetTime);

    public void Dispose()
    {
        m_Listener.Dispose();
        File.Delete(m_Path);
    }

    private async Task AcceptAll()
    {
        while (true)
        {
            Socket client;
            try
            {
                client = await m_Listener.AcceptAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            bool refuse;
            lock (m_Gate)
            {
                refuse = ++m_Accepted <= m_RefuseFirst || DateTime.UtcNow < m_ResetUntil;
                if (refuse)
                    m_Refused++;
                else
                    m_Open++;
            }
            if (refuse)
                client.Dispose();
            else
                _ = Task.Run(() => PassThrough(client));
        }
    }

    private async Task PassThrough(Socket client)
    {
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            await server.ConnectAsync(new UnixDomainSocketEndPoint(m_Target));
            using var toServer = new NetworkStream(client, ownsSocket: true);
            using var toClient = new NetworkStream(server, ownsSocket: false);
            await Task.WhenAny(toServer.CopyToAsync(toClient), toClient.CopyToAsync(toServer));
        }
        catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException)
        {
            // Either side going away ends the connection.
        }
        finally
        {
            client.Dispose();
            lock (m_Gate)
            {
                if (--m_Open == 0)
                    m_ResetUntil = DateTime.UtcNow + m_ResetTime;
            }
        }
    }
}

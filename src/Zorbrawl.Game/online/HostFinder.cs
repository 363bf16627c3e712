/*
 * Finds open matches on the local network by sending a Discover message and collecting the
 * HostHere replies. The caller runs Update regularly: it delivers queued network events on its own
 * thread, which fill Hosts through OnNetworkReceiveUnconnected, and then repeats the question when
 * a second has passed. No connection is made here; requests are rejected. The socket opens in the
 * constructor and stays open until Dispose.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Zorbrawl.Game.Online;

/// <summary>A host that answered on the local network.</summary>
public readonly record struct FoundHost(IPEndPoint At, string Name, string Version, bool SameVersion);

/// <summary>
/// Looks for hosts on the local network while the Join screen is open: asks the discovery address
/// (the broadcast address, a setting) once a second and lists who answers. Created only when the
/// player opens Join, so the game never broadcasts otherwise.
/// </summary>
public sealed class HostFinder : INetEventListener, IDisposable
{
    private const int MaxHosts = 16;
    private readonly OnlineSettings settings;
    private readonly NetManager net;
    private readonly WireWriter writer = new();
    private readonly List<FoundHost> hosts = new();
    /// <summary>
    /// Not running until the first Update, so the first question goes out at once instead of a
    /// second later.
    /// </summary>
    private readonly Stopwatch sinceAsked = new();
    private readonly int port;

    public HostFinder(OnlineSettings settings, int port)
    {
        this.settings = settings;
        this.port = port;
        net = new NetManager(this, new PacketFilter(settings.PacketsPerSecondPerSender))
        {
            UnconnectedMessagesEnabled = true,
            IPv6Enabled = false,
            AutoRecycle = true,
        };
        // Port 0 lets the system pick a free port, so a search can run beside a host that holds
        // the game's port.
        net.Start(settings.BindAddress, IPAddress.IPv6Any, 0);
    }

    public IReadOnlyList<FoundHost> Hosts => hosts;
    public long Dropped { get; private set; }

    public void Update()
    {
        net.PollEvents();
        if (sinceAsked.IsRunning && sinceAsked.ElapsedMilliseconds < 1000) return;
        sinceAsked.Restart();
        net.SendUnconnectedMessage(writer.Begin(MessageType.Discover).Span, new IPEndPoint(settings.DiscoveryAddress, port));
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint from, NetPacketReader reader, UnconnectedMessageType kind)
    {
        var r = new WireReader(reader.GetRemainingBytesSpan());
        // The header's protocol is ignored on purpose here: a host on another protocol is still
        // listed, with SameVersion false.
        bool ok = r.Header(out _, out var type) && type == MessageType.HostHere;
        byte protocol = r.U8();
        string version = r.Text(), name = r.Text();
        // The fields are read first and checked together, so a short reply, trailing bytes or a
        // wrong type all end here.
        if (!ok || !r.Ok || !r.AtEnd) { Dropped++; return; }
        var at = new IPEndPoint(from.Address, from.Port);
        var found = new FoundHost(at, Wire.Shown(name), Wire.Shown(version), protocol == Wire.Protocol && version == settings.GameVersion);
        // The address and port identify a host, so a repeated answer replaces its entry. With 16
        // hosts listed, known ones still update but new ones are left out.
        int i = hosts.FindIndex(h => h.At.Equals(at));
        if (i >= 0) hosts[i] = found;
        else if (hosts.Count < MaxHosts) hosts.Add(found);
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.RejectForce();
    void INetEventListener.OnPeerConnected(NetPeer peer) { }
    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) { }
    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method) => Dropped++;
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }
    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }

    public void Dispose() => net.Stop();
}

/*
 * Runs a two-player network match as a state machine, from listening or connecting through the
 * lobby and play to the end. The guest's Hello travels in its connection request and the host
 * answers with Welcome; Pick, Rules and Ready follow, and the host alone sends Start, after which
 * both sides build a session in BeginMatch. Update drives it all: it polls events, which reach
 * Handle, and then ticks the session. Phase decides which messages are accepted, peer is the one
 * opponent, and Notice tells why things ended.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Online;

/// <summary>
/// A host goes from Waiting to Lobby when its guest connects, a guest from Connecting to Lobby when
/// the Welcome passes its checks. BackToLobby leads from Over to Lobby after a finished match.
/// </summary>
public enum OnlinePhase { Idle, Waiting, Connecting, Lobby, Playing, Over }

/// <summary>What the two machines agreed on: the host's rules and seed, both skins.</summary>
public sealed class MatchSetup
{
    public string HostVersion = "";
    public byte Mode;
    /// <summary>
    /// Opaque bytes to this class: they are sent as they are and judged by rulesKnown on the guest.
    /// </summary>
    public byte[] Rules = [];
    /// <summary>
    /// Chosen by the host; the guest takes it from Welcome and again from Start, so the value at
    /// the start of the match counts.
    /// </summary>
    public ulong Seed;
    public string HostSkin = "";
    public string GuestSkin = "";
}

/// <summary>
/// None must stay the zero value, because Notice is cleared by assigning default.
/// </summary>
public enum NoticeKind { None, OpponentLeft, Refused, Unreachable, Desync, Finished, PortBusy }

/// <summary>What the player is told when a connection or a match ends. <see cref="Here"/> and
/// <see cref="There"/> hold the two sides' values a refusal names (versions, a skin id); texts from
/// a peer are capped and cleaned before they get here.</summary>
public readonly record struct Notice(NoticeKind Kind, RefuseReason Reason = 0, string Here = "", string There = "", int Frame = -1);

/// <summary>
/// A network match from the lobby to its end, over one LiteNetLib connection: the host listens and
/// takes one guest (a third is refused), the handshake checks game and protocol versions, rules and
/// skins on both sides, the lobby trades skins and ready flags, and the match runs a
/// <see cref="RollbackSession"/>. Everything happens on the caller's thread in <see cref="Update"/>;
/// LiteNetLib's threads only queue events.
/// </summary>
public sealed class OnlineMatch : INetEventListener, IRollbackLink, IDisposable
{
    private readonly OnlineSettings settings;
    private readonly Func<string, bool> skinKnown;
    private readonly Func<byte, byte[], bool> rulesKnown;
    private readonly Func<MatchSetup, bool, IRollbackGame> makeGame;
    private readonly NetManager net;
    private readonly PacketFilter filter;
    private readonly WireWriter writer = new();
    /// <summary>
    /// Set as soon as a connection is begun or accepted, before it is established, so a non-null
    /// peer does not yet mean a connected one.
    /// </summary>
    private NetPeer? peer;
    private int lingerTicks;
    /// <summary>
    /// Received messages held back by the simulated latency, in order of arrival and not of due
    /// time.
    /// </summary>
    private readonly List<(long Due, byte[] Message)> line = new();
    /// <summary>
    /// The fixed seed makes the simulated delays draw the same sequence in each run.
    /// </summary>
    private readonly Random lineRandom = new(11);
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    /// <summary>
    /// Latest due time given to a reliable message; later reliable ones are never due before it.
    /// </summary>
    private long lastReliableDue;

    public OnlineMatch(OnlineSettings settings, Func<string, bool> skinKnown, Func<byte, byte[], bool> rulesKnown,
        Func<MatchSetup, bool, IRollbackGame> makeGame)
    {
        this.settings = settings;
        this.skinKnown = skinKnown;
        this.rulesKnown = rulesKnown;
        this.makeGame = makeGame;
        filter = new PacketFilter(settings.PacketsPerSecondPerSender, settings.SimulatedLossPercent);
        // Unconnected messages and broadcasts must be enabled for the host to hear a search on the
        // local network, and statistics for BytesSent and BytesReceived to count.
        net = new NetManager(this, filter)
        {
            DisconnectTimeout = settings.TimeoutMs,
            IPv6Enabled = settings.IPv6,
            UnconnectedMessagesEnabled = true,
            BroadcastReceiveEnabled = true,
            AutoRecycle = true,
            EnableStatistics = true,
            MaxConnectAttempts = 10,
        };
    }

    public OnlinePhase Phase { get; private set; }
    public bool IsHost { get; private set; }
    public Notice Notice { get; private set; }
    public MatchSetup Setup { get; } = new();
    public RollbackSession? Session { get; private set; }
    public IRollbackGame? Game { get; private set; }
    public bool LocalReady { get; private set; }
    public bool RemoteReady { get; private set; }
    /// <summary>Paused by either side; <see cref="PausedByPeer"/> says who asked.</summary>
    public bool Paused { get; private set; }
    public bool PausedByPeer { get; private set; }
    public int Port => net.LocalPort;
    public int RoundTripMs => peer?.RoundTripTime ?? 0;
    public string LocalSkin => IsHost ? Setup.HostSkin : Setup.GuestSkin;
    public string RemoteSkin => IsHost ? Setup.GuestSkin : Setup.HostSkin;

    /// <summary>Messages of ours that did not fit (malformed, out of order, from a stranger) plus datagrams
    /// that were not ours at all.</summary>
    public long Dropped => droppedMessages + filter.Dropped + (Session?.DroppedMessages ?? 0);
    public long Flooded => filter.Flooded;
    /// <summary>
    /// Counts requests turned away with the reason Full, not those refused for version, protocol or
    /// skin.
    /// </summary>
    public int RefusedPeers { get; private set; }
    public long BytesSent => net.Statistics.BytesSent;
    public long BytesReceived => net.Statistics.BytesReceived;
    private long droppedMessages;
    /// <summary>
    /// The host raises it before each start, so its first match is 1, and sends it in Start; both
    /// sessions are built with the same number.
    /// </summary>
    private byte matchNumber;

    /// <summary>Listens for a guest; false when the port cannot be had.</summary>
    public bool Host(int port, byte mode, byte[] rules, ulong seed, string skin)
    {
        IsHost = true;
        Setup.HostVersion = settings.GameVersion;
        Setup.Mode = mode;
        Setup.Rules = rules;
        Setup.Seed = seed;
        Setup.HostSkin = skin;
        // A failed start ends in Over with the port number as text in Notice.Here, so the player
        // can be told which port was taken.
        if (!net.Start(settings.BindAddress, IPAddress.IPv6Any, port))
        {
            Notice = new Notice(NoticeKind.PortBusy, Here: port.ToString());
            Phase = OnlinePhase.Over;
            return false;
        }
        Phase = OnlinePhase.Waiting;
        Log.Info($"Online: hosting on port {net.LocalPort}");
        return true;
    }

    public void Join(IPEndPoint host, string skin)
    {
        IsHost = false;
        Setup.GuestSkin = skin;
        // A guest needs no known port, so 0 lets the system choose one.
        net.Start(settings.BindAddress, IPAddress.IPv6Any, 0);
        // The version and skin go inside the connection request, so the host can refuse with a
        // reason before it accepts a connection.
        var hello = writer.Begin(MessageType.Hello).Text(settings.GameVersion).Text(skin).Span;
        peer = net.Connect(host, hello);
        Phase = OnlinePhase.Connecting;
        Log.Info($"Online: joining {host}");
    }

    /// <summary>Polls the network and, in a match, plays one tick with the local player's input.</summary>
    public void Update(byte localInput = 0)
    {
        // Arrived messages are handled before the tick, so the session steps with the newest
        // remote inputs. A phase change made by a message, such as Pause or Leave, also takes
        // effect before that tick.
        net.PollEvents();
        ReleaseDelayed();
        if (Session == null) return;
        if (Phase == OnlinePhase.Playing && !Paused)
        {
            Session.Tick(localInput);
            if (Session.End != SessionEnd.None) EndMatch();
        }
        else if (Phase == OnlinePhase.Over && lingerTicks > 0 && !Session.PeerHasEnd)
        {
            // The other side may still need our last inputs to see the same end.
            lingerTicks--;
            // The session keeps ticking after the end for up to 120 updates, or until it knows the
            // peer has reached the end too.
            Session.Tick(localInput);
        }
    }

    private void EndMatch()
    {
        var s = Session!;
        // The checksums are written as 16 hex digits with leading zeros, so 255 reads
        // 00000000000000ff and the two sides' values line up when compared.
        Notice = s.End == SessionEnd.Desync
            ? new Notice(NoticeKind.Desync, Here: s.LocalSumAtEnd.ToString("x16"), There: s.RemoteSumAtEnd.ToString("x16"), Frame: s.EndFrame)
            : new Notice(NoticeKind.Finished, Frame: s.EndFrame);
        Phase = OnlinePhase.Over;
        lingerTicks = 120;
        Log.Info($"Online: match {(s.End == SessionEnd.Desync ? "stopped on a desync" : "over")} at frame {s.EndFrame}, checksum {s.LocalSumAtEnd:x16}, {s.Rollbacks} rollbacks, {Dropped} dropped, {Flooded} flooded");
    }

    /// <summary>After a finished match with the opponent still there: back to the shared selection,
    /// both players to say ready again.</summary>
    public bool BackToLobby()
    {
        // A desync, a refusal or a lost opponent cannot return to the lobby, as this needs a
        // finished match and a live connection.
        if (Phase != OnlinePhase.Over || Notice.Kind != NoticeKind.Finished || peer == null || peer.ConnectionState != ConnectionState.Connected)
            return false;
        // Dropping the session also ends the lingering ticks; inputs that still arrive from the
        // other side are then ignored in Handle.
        Session = null;
        Game = null;
        // The opponent may have come back first and said ready already.
        LocalReady = false;
        Paused = PausedByPeer = false;
        Notice = default;
        Phase = OnlinePhase.Lobby;
        return true;
    }

    public void SetSkin(string skin)
    {
        // Allowed before a guest has joined: the send then does nothing, and the later Welcome
        // carries the host's current skin.
        if (!skinKnown(skin) || Phase is OnlinePhase.Playing or OnlinePhase.Over) return;
        if (IsHost) Setup.HostSkin = skin; else Setup.GuestSkin = skin;
        SendReliable(writer.Begin(MessageType.Pick).Text(skin).Span);
    }

    public void SetRules(byte mode, byte[] rules)
    {
        // The host owns the rules. Set while waiting, they reach the guest in Welcome; set in the
        // lobby, in a Rules message.
        if (!IsHost || Phase is OnlinePhase.Playing or OnlinePhase.Over) return;
        Setup.Mode = mode;
        Setup.Rules = rules;
        // A change of rules asks both players to say ready again.
        LocalReady = RemoteReady = false;
        SendReliable(writer.Begin(MessageType.Rules).U8(mode).Bytes(rules).Span);
    }

    public void SetReady(bool ready)
    {
        if (Phase != OnlinePhase.Lobby) return;
        LocalReady = ready;
        // Ready is sent before TryStart, so on the ordered channel the guest receives it ahead of
        // any Start.
        SendReliable(writer.Begin(MessageType.Ready).Bool(ready).Span);
        TryStart();
    }

    public void RequestPause(bool pause)
    {
        // Either side may lift a pause, whoever asked for it. Asking for the state already in
        // force sends nothing.
        if (Phase != OnlinePhase.Playing || Paused == pause) return;
        Paused = pause;
        PausedByPeer = false;
        SendReliable(writer.Begin(MessageType.Pause).Bool(pause).Span);
    }

    /// <summary>Leaves the lobby or the match; the other side is told at once.</summary>
    public void Leave()
    {
        if (peer != null && peer.ConnectionState == ConnectionState.Connected)
        {
            SendReliable(writer.Begin(MessageType.Leave).Span);
            // The Leave message is repeated as the disconnect's data. Whichever is handled first
            // in the lobby or a match, the other side ends with OpponentLeft.
            net.DisconnectPeer(peer, writer.Begin(MessageType.Leave).Span);
        }
        peer = null;
        // Over is kept, so the notice of how the match ended still stands.
        if (Phase != OnlinePhase.Over) Phase = OnlinePhase.Idle;
    }

    private void TryStart()
    {
        // Called whenever either ready flag arrives, so the second one starts the match, whichever
        // side it comes from. On the guest it returns here, and the guest waits for Start.
        if (!IsHost || !LocalReady || !RemoteReady || Phase != OnlinePhase.Lobby) return;
        matchNumber++;
        // Start repeats the whole setup, so the guest plays with exactly the host's values even if
        // its own copy differed.
        SendReliable(writer.Begin(MessageType.Start).U8(matchNumber).U64(Setup.Seed).U8(Setup.Mode).Bytes(Setup.Rules)
            .Text(Setup.HostSkin).Text(Setup.GuestSkin).Span);
        BeginMatch();
    }

    private void BeginMatch()
    {
        // Cleared at the start so that a rematch needs a fresh ready from both; a Ready that
        // arrives after the match is over is kept for it.
        LocalReady = RemoteReady = false;
        Game = makeGame(Setup, IsHost);
        // The host is the left side on both machines, so localIsLeft is true on the host and false
        // on the guest.
        Session = new RollbackSession(Game, this, localIsLeft: IsHost, settings.InputDelay, matchNumber);
        Phase = OnlinePhase.Playing;
        Log.Info($"Online: match starts, seed {Setup.Seed}, {Setup.HostSkin} against {Setup.GuestSkin}");
    }

    // Refuses the connection with a reason both sides show, naming this side's value.
    private void Refuse(RefuseReason reason, string here, string there)
    {
        // The notice and phase are in place before the disconnect event is handled, so
        // OnPeerDisconnected keeps this reason.
        Notice = new Notice(NoticeKind.Refused, reason, here, there);
        Phase = OnlinePhase.Over;
        Log.Warning($"Online: refused the match ({reason}: here {here}, there {there})");
        if (peer != null) net.DisconnectPeer(peer, RefusalBytes(reason, here));
        peer = null;
    }

    /// <summary>
    /// A reason byte, then this side's value; OnPeerDisconnected reads them in that order and shows
    /// the value as There.
    /// </summary>
    private ReadOnlySpan<byte> RefusalBytes(RefuseReason reason, string here) =>
        writer.Begin(MessageType.Refuse).U8((byte)reason).Text(here).Span;

    // ---- LiteNetLib's events, delivered in PollEvents on the caller's thread ----

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        var r = new WireReader(request.Data.GetRemainingBytesSpan());
        bool ours = r.Header(out var protocol, out var type) && type == MessageType.Hello;
        if (!ours) { droppedMessages++; request.RejectForce(); return; }
        // Checked before the rest is read, since another protocol may lay out the fields
        // differently. The sender still gets a reason.
        if (protocol != Wire.Protocol)
        {
            request.Reject(RefusalBytes(RefuseReason.Protocol, Wire.Protocol.ToString()));
            return;
        }
        string version = r.Text(), skin = r.Text();
        if (!r.Ok || !r.AtEnd) { droppedMessages++; request.Reject(RefusalBytes(RefuseReason.Malformed, "")); return; }
        // The peer is set on acceptance, so a second request is refused even while the first guest
        // is still connecting. A guest's own manager refuses requests here as well.
        if (!IsHost || peer != null || Phase != OnlinePhase.Waiting)
        {
            RefusedPeers++;
            Log.Info($"Online: refused a third player from {request.RemoteEndPoint}");
            request.Reject(RefusalBytes(RefuseReason.Full, ""));
            return;
        }
        if (version != settings.GameVersion)
        {
            // The phase stays Waiting, so the host goes on listening and another guest can join;
            // that guest's connection clears this notice.
            Notice = new Notice(NoticeKind.Refused, RefuseReason.Version, settings.GameVersion, Wire.Shown(version));
            Log.Warning($"Online: refused a guest on version {Wire.Shown(version)} (here {settings.GameVersion})");
            request.Reject(RefusalBytes(RefuseReason.Version, settings.GameVersion));
            return;
        }
        if (!skinKnown(skin))
        {
            Notice = new Notice(NoticeKind.Refused, RefuseReason.Skin, "", Wire.Shown(skin));
            request.Reject(RefusalBytes(RefuseReason.Skin, Wire.Shown(skin)));
            return;
        }
        Setup.GuestSkin = skin;
        // Reserves the one place; the lobby opens later, in OnPeerConnected.
        peer = request.Accept();
    }

    void INetEventListener.OnPeerConnected(NetPeer connected)
    {
        // Catches a connection that completes after it was given up, for example when Leave has
        // already cleared peer.
        if (connected != peer) { net.DisconnectPeer(connected); return; }
        Notice = default;
        LocalReady = RemoteReady = false;
        // The guest stays in Connecting here and moves on when it has received and checked this
        // Welcome. ReceiveWelcome must read the fields in the order they are written.
        if (IsHost)
        {
            SendReliable(writer.Begin(MessageType.Welcome).U8(Wire.Protocol).Text(settings.GameVersion).U8(Setup.Mode)
                .Bytes(Setup.Rules).U64(Setup.Seed).Text(Setup.HostSkin).Text(Setup.GuestSkin).Span);
            Phase = OnlinePhase.Lobby;
            Log.Info($"Online: {connected} joined");
        }
    }

    void INetEventListener.OnPeerDisconnected(NetPeer gone, DisconnectInfo info)
    {
        // The end of some other connection must not end the match with the current opponent.
        if (peer != null && gone != peer) return;
        peer = null;
        var data = info.AdditionalData;
        var r = new WireReader(data != null ? data.GetRemainingBytesSpan() : default);
        bool told = r.Header(out _, out var type);
        // A result or refusal already shown outranks the disconnect that follows it: an opponent
        // leaving after a finished match does not turn Finished into OpponentLeft.
        if (Phase == OnlinePhase.Over && Notice.Kind is NoticeKind.Finished or NoticeKind.Refused or NoticeKind.Desync) return;
        if (told && type == MessageType.Refuse)
        {
            var reason = (RefuseReason)r.U8();
            string there = Wire.Shown(r.Text());
            // Here is filled for a version mismatch, where the player needs both values to
            // compare; for other reasons the refusing side's text is enough.
            Notice = new Notice(NoticeKind.Refused, reason, reason == RefuseReason.Version ? settings.GameVersion : "", there);
            Log.Warning($"Online: the other side refused the match ({reason}: {there})");
        }
        else if (Phase == OnlinePhase.Connecting)
            Notice = new Notice(NoticeKind.Unreachable);
        else
        {
            Notice = new Notice(NoticeKind.OpponentLeft);
            Log.Info($"Online: the opponent left ({info.Reason}); {Dropped} datagrams dropped as not ours, {Flooded} as a flood");
        }
        Phase = OnlinePhase.Over;
    }

    void INetEventListener.OnNetworkReceive(NetPeer from, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (from != peer) { droppedMessages++; return; }
        // A maximum of 0 or less turns the simulation off, and the message is handled at once.
        if (settings.SimulatedMaxLatencyMs <= 0) { Handle(reader.GetRemainingBytesSpan()); return; }
        // The simulated line: unreliable messages may overtake each other, reliable ones keep their order.
        long due = clock.ElapsedMilliseconds + lineRandom.Next(settings.SimulatedMinLatencyMs, settings.SimulatedMaxLatencyMs + 1);
        // If one reliable message is due at 180 ms and the next draws 150, the second also becomes
        // due at 180; the list is scanned in arrival order, so it still comes second.
        if (method == DeliveryMethod.ReliableOrdered) due = lastReliableDue = Math.Max(lastReliableDue, due);
        // The bytes are copied out because the reader is recycled when this event returns.
        line.Add((due, reader.GetRemainingBytes()));
    }

    private void ReleaseDelayed()
    {
        long now = clock.ElapsedMilliseconds;
        for (int i = 0; i < line.Count; i++)
        {
            // The due times are not sorted, so a message that must wait does not stop the scan:
            // later ones may be ready.
            if (line[i].Due > now) continue;
            var message = line[i].Message;
            // Stepping back after the removal keeps the next message from being skipped: removing
            // index 2 moves the old 3 to 2, which the loop visits next.
            line.RemoveAt(i--);
            // Messages still held when the opponent is gone are thrown away.
            if (peer != null) Handle(message);
        }
    }

    private void Handle(ReadOnlySpan<byte> span)
    {
        var r = new WireReader(span);
        if (!r.Header(out var protocol, out var type) || protocol != Wire.Protocol) { droppedMessages++; return; }
        // The guards tie message types to a phase and a side; a known type at the wrong moment
        // falls to default and counts as dropped.
        switch (type)
        {
            case MessageType.Inputs or MessageType.Sum:
                // Inputs without a session are expected and not counted: they travel unreliably
                // and can overtake Start, or come from an opponent still lingering after we went
                // back to the lobby.
                if (Session != null) Session.Receive(span);
                else if (type != MessageType.Inputs) droppedMessages++;
                return;
            case MessageType.Welcome when !IsHost && Phase == OnlinePhase.Connecting:
                ReceiveWelcome(ref r);
                return;
            case MessageType.Pick when Phase == OnlinePhase.Lobby:
            {
                string skin = r.Text();
                if (!r.Ok || !r.AtEnd || !skinKnown(skin)) { droppedMessages++; return; }
                if (IsHost) Setup.GuestSkin = skin; else Setup.HostSkin = skin;
                return;
            }
            case MessageType.Rules when !IsHost && Phase == OnlinePhase.Lobby:
            {
                byte mode = r.U8();
                var rules = r.Bytes().ToArray();
                if (!r.Ok || !r.AtEnd) { droppedMessages++; return; }
                // Unlike a malformed message, which is just dropped, rules the guest does not know
                // end the connection, as the two could not play the same match.
                if (!rulesKnown(mode, rules)) { Refuse(RefuseReason.Rules, "", mode.ToString()); return; }
                Setup.Mode = mode;
                Setup.Rules = rules;
                LocalReady = RemoteReady = false;
                return;
            }
            // Also accepted after a finished match, because the opponent may return to the lobby
            // and say ready first. TryStart does nothing until this side is back in the lobby too.
            case MessageType.Ready when Phase == OnlinePhase.Lobby || (Phase == OnlinePhase.Over && Notice.Kind == NoticeKind.Finished):
            {
                bool ready = r.Bool();
                if (!r.Ok || !r.AtEnd) { droppedMessages++; return; }
                RemoteReady = ready;
                TryStart();
                return;
            }
            case MessageType.Start when !IsHost && Phase == OnlinePhase.Lobby:
            {
                byte number = r.U8();
                ulong seed = r.U64();
                byte mode = r.U8();
                var rules = r.Bytes().ToArray();
                string hostSkin = r.Text(), guestSkin = r.Text();
                // All values are checked before any is stored, so a rejected Start leaves Setup
                // and the phase as they were.
                if (!r.Ok || !r.AtEnd || !skinKnown(hostSkin) || !skinKnown(guestSkin) || !rulesKnown(mode, rules)) { droppedMessages++; return; }
                matchNumber = number;
                (Setup.Seed, Setup.Mode, Setup.Rules, Setup.HostSkin, Setup.GuestSkin) = (seed, mode, rules, hostSkin, guestSkin);
                BeginMatch();
                return;
            }
            case MessageType.Pause when Phase == OnlinePhase.Playing:
            {
                bool pause = r.Bool();
                if (!r.Ok || !r.AtEnd) { droppedMessages++; return; }
                Paused = pause;
                PausedByPeer = pause;
                return;
            }
            case MessageType.Leave:
                // After the end, a Leave changes nothing, and the match's result stays on show.
                if (Phase is OnlinePhase.Lobby or OnlinePhase.Playing) { Notice = new Notice(NoticeKind.OpponentLeft); Phase = OnlinePhase.Over; }
                return;
            default:
                droppedMessages++;
                return;
        }
    }

    /// <summary>
    /// The reader is passed by reference with its header already consumed, so reading goes on at
    /// the first field of the body.
    /// </summary>
    private void ReceiveWelcome(ref WireReader r)
    {
        byte protocol = r.U8();
        string version = r.Text();
        byte mode = r.U8();
        var rules = r.Bytes().ToArray();
        ulong seed = r.U64();
        string hostSkin = r.Text(), guestSkin = r.Text();
        if (!r.Ok || !r.AtEnd) { droppedMessages++; Refuse(RefuseReason.Malformed, "", ""); return; }
        // The guest checks the host as the host checked the guest: both refuse a mismatch.
        if (protocol != Wire.Protocol) { Refuse(RefuseReason.Protocol, Wire.Protocol.ToString(), protocol.ToString()); return; }
        if (version != settings.GameVersion) { Refuse(RefuseReason.Version, settings.GameVersion, Wire.Shown(version)); return; }
        if (!skinKnown(hostSkin)) { Refuse(RefuseReason.Skin, "", Wire.Shown(hostSkin)); return; }
        if (!rulesKnown(mode, rules)) { Refuse(RefuseReason.Rules, "", mode.ToString()); return; }
        (Setup.HostVersion, Setup.Mode, Setup.Rules, Setup.Seed, Setup.HostSkin) = (version, mode, rules, seed, hostSkin);
        // The host echoes the skin from Hello; if it is not known here, the guest keeps its own
        // choice and the join still succeeds.
        if (skinKnown(guestSkin)) Setup.GuestSkin = guestSkin;
        Phase = OnlinePhase.Lobby;
        Log.Info($"Online: joined the host's match ({mode})");
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint from, NetPacketReader reader, UnconnectedMessageType kind)
    {
        var r = new WireReader(reader.GetRemainingBytesSpan());
        // Replies stop once a guest is in, so a full host no longer answers searches. The protocol
        // is not compared, which lets a searcher on another one see the host and mark it as a
        // different version.
        if (!r.Header(out var protocol, out var type) || type != MessageType.Discover || !r.AtEnd || !IsHost
            || Phase != OnlinePhase.Waiting)
        {
            droppedMessages++;
            return;
        }
        // A host answers who is looking, to the address it asked from only.
        net.SendUnconnectedMessage(writer.Begin(MessageType.HostHere).U8(Wire.Protocol).Text(settings.GameVersion)
            .Text(Wire.Cap(Environment.MachineName)).Span, from);
    }

    /// <summary>
    /// Socket errors are just logged; a lost opponent is noticed through the disconnect event
    /// instead.
    /// </summary>
    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        Log.Debug($"Online: network error {socketError}");
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer p, int latency) { }
    void INetEventListener.OnMessageDelivered(NetPeer p, object userData) { }
    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
    void INetEventListener.OnPeerAddressChanged(NetPeer p, IPEndPoint previousAddress) { }

    // ---- the session's link ----

    public void SendUnreliable(ReadOnlySpan<byte> message) => peer?.Send(message, DeliveryMethod.Unreliable);
    /// <summary>
    /// Without a peer this does nothing, which lets the setters run before anyone has joined.
    /// </summary>
    public void SendReliable(ReadOnlySpan<byte> message) => peer?.Send(message, DeliveryMethod.ReliableOrdered);

    public void Dispose()
    {
        // Must come before Stop, while the connection can still carry the goodbye.
        Leave();
        net.Stop();
    }

    /// <summary>Stops without a word to the other side, as a killed process would (tests).</summary>
    internal void Vanish()
    {
        peer = null;
        // False tells LiteNetLib not to send disconnect messages, so the other side finds out by
        // its timeout.
        net.Stop(false);
    }
}

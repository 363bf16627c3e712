using System.Runtime.CompilerServices;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.core.round;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Round.Rules;

[Collection("GameState")]
public class RulesStateTests
{
    private const byte L = RulesInput.Left, R = RulesInput.Right;

    /// <summary>A round's state with fixed values, none read from the configuration.</summary>
    private static RulesState Fixed(ulong seed, bool leftBot, bool rightBot, bool oneHit = false)
    {
        var bot = new AI().Params(0.05f);
        return RoundRules.Create(new RulesSetup
        {
            seed = seed, leftBot = leftBot, rightBot = rightBot, leftTuning = bot, rightTuning = bot,
            config = new RulesConfig
            {
                energyPerSecond = 38, staminaLossSlow = 1, staminaLossAttacking = 85, staminaGain = 5, maxEnergy = 100, maxStamina = 100,
                suddenDeathAfter = 45, suddenDeathStill = 1, suddenDeathStillLoss = 30, suddenDeathPinFactor = 3, suddenDeathLyingLoss = 8, suddenDeathBleed = 3,
                oneHit = oneHit,
            },
        });
    }

    private static void Steps(ref RulesState s, int n, RulesInput input = default)
    {
        var ev = new RulesEvents();
        for (int i = 0; i < n; i++) RoundRules.Step(ref s, input, ref ev);
    }

    private static bool Plain<T>() where T : unmanaged => true;

    [Fact]
    public void The_state_is_one_plain_value_and_a_copy_is_a_save()
    {
        Assert.True(Plain<RulesState>() && Plain<RulesEvents>());
        Assert.True(Unsafe.SizeOf<RulesState>() < 512, $"{Unsafe.SizeOf<RulesState>()} bytes");
        var s = Fixed(5, true, true);
        Steps(ref s, RoundRules.GongFrame + 600);
        var saved = s;
        Steps(ref s, 300);
        Assert.NotEqual(saved.Checksum(), s.Checksum());
        var again = saved;
        Steps(ref again, 300);
        Assert.Equal(s.Checksum(), again.Checksum());
        Assert.Equal(s, again);
    }

    [Fact]
    public void The_checksum_is_the_same_on_every_run_and_machine_and_sees_every_field()
    {
        // Bot against bot, stepped on fixed values: a change here means the rules or the state's layout
        // changed, and recorded replays of the old rules no longer play back.
        var s = Fixed(42, true, true);
        Steps(ref s, 60 * 30);
        Assert.Equal(0x8ABE839A36FAEF0FUL, s.Checksum());
        var t = s;
        t.right.try_to_up = !t.right.try_to_up;
        Assert.NotEqual(s.Checksum(), t.Checksum());
        t = s;
        t.botLeft.stream.NextU64();
        Assert.NotEqual(s.Checksum(), t.Checksum());
    }

    [Fact]
    public void Each_bot_decides_from_its_own_stream_in_the_state()
    {
        var a = Fixed(9, true, true);
        Steps(ref a, RoundRules.GongFrame);
        var b = a;
        b.botRight.stream = new RulesRandom(12345);
        Steps(ref a, 600);
        Steps(ref b, 600);
        Assert.NotEqual(a.right.energy + a.left.energy, b.right.energy + b.left.energy);
        // The same seed always deals the same round.
        var c = Fixed(9, true, true);
        Steps(ref c, RoundRules.GongFrame + 600);
        Assert.Equal(a.Checksum(), c.Checksum());
    }

    // The frames a run of presses and releases between two frames is spread over: at most one change
    // per side in a frame, and in the order a step applies them (releases first, left before right).
    [Theory]
    [InlineData(0, "L+ L-", new byte[] { L, 0 })]
    [InlineData(0, "L+ R+", new byte[] { L | R })]
    [InlineData(0, "R+ L+", new byte[] { R, L | R })]
    [InlineData(R, "R- L+ R+", new byte[] { L, L | R })]
    [InlineData(R, "L+ R-", new byte[] { L | R, L })]
    [InlineData(L, "L+", new byte[] { L })]
    [InlineData(0, "L+ L- L+ L-", new byte[] { L, 0, L, 0 })]
    public void Presses_between_frames_are_spread_over_frames_and_none_is_lost(byte held, string changes, byte[] frames)
    {
        var q = new RulesInputQueue();
        q.Reset(held);
        foreach (var c in changes.Split(' ')) q.Change(c[0] == 'L' ? 0 : 1, c[1] == '+');
        var seen = new List<byte>();
        for (int i = 0; i < frames.Length + 2; i++) seen.Add(q.TakeFrame().Bits);
        Assert.Equal(frames.Concat(Enumerable.Repeat(frames[^1], 2)), seen);
    }

    // The screen applies a change the moment it arrives when it belongs to the coming frame: that must end
    // exactly where stepping the recorded frames does, whatever order the changes came in.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Changes_applied_as_they_arrive_end_where_the_recorded_frames_do(int seed)
    {
        var random = new System.Random(seed);
        var live = Fixed((ulong)seed, false, false);
        Steps(ref live, RoundRules.GongFrame);
        var replay = live;
        var q = new RulesInputQueue();
        q.Reset(live.held);
        var events = new RulesEvents();
        for (int frame = 0; frame < 3000 && !live.Over; frame++)
        {
            // Up to three changes between two frames, in any order, as two people on one keyboard make them.
            for (int k = random.Next(4); k > 0; k--)
            {
                int side = random.Next(2);
                if (q.Change(side, random.Next(3) > 0 ? !q.Pending.Held(side) : q.Pending.Held(side)))
                    RoundRules.ApplyInput(ref live, q.Pending, ref events);
            }
            var input = q.TakeFrame();
            RoundRules.Step(ref live, input, ref events);
            RoundRules.Step(ref replay, input, ref events);
            Assert.True(live.Checksum() == replay.Checksum(), $"apart at frame {frame}");
            if (q.Pending.Bits != live.held) RoundRules.ApplyInput(ref live, q.Pending, ref events);
        }
    }

    [Fact]
    public void Saved_in_a_pin_and_stepped_again_the_state_repeats_and_nothing_is_heard_or_felt_twice()
    {
        using var rig = new RoundRig(rightBot: true).ToCombat();
        var screen = rig.Screen;
        // Left presses and the bot pins it; left lets go under the pin and presses again as it is freed.
        var script = new Queue<RulesInput>();
        screen.inputOverride = () => script.Count > 0 ? script.Dequeue() : new RulesInput(L);
        Assert.True(rig.Host.RunUntil(() => screen.rules.right.pose == Pose.Over, 60 * 30), "the bot never pinned");
        rig.Run("f f");
        var saved = screen.rules;
        var inputs = new List<RulesInput>();
        for (int i = 0; i < 30; i++) inputs.Add(new RulesInput(i is >= 5 and < 12 ? (byte)0 : L));
        foreach (var i in inputs) script.Enqueue(i);
        int played = rig.Played.Count, felt = rig.Haptics.Calls.Count, logged = rig.Analytics.Events.Count;
        rig.Host.Frames(30);
        var confirmed = screen.rules;
        Assert.Equal(saved.frame + 30, confirmed.frame);
        Assert.True(rig.Played.Count > played || rig.Haptics.Calls.Count > felt || confirmed.right.pose != Pose.Over, "the 30 frames did nothing to see");
        (played, felt, logged) = (rig.Played.Count, rig.Haptics.Calls.Count, rig.Analytics.Events.Count);

        // A rollback: back to the save, the same 30 frames stepped again on the rules alone.
        var again = saved;
        var events = new RulesEvents();
        int eventCount = 0;
        foreach (var i in inputs) { RoundRules.Step(ref again, i, ref events); eventCount += events.Count; }
        Assert.Equal(confirmed.Checksum(), again.Checksum());
        Assert.Equal(confirmed, again);
        Assert.True(eventCount > 0);
        Assert.Equal((played, felt, logged), (rig.Played.Count, rig.Haptics.Calls.Count, rig.Analytics.Events.Count));
    }

    [Theory]
    [InlineData(Contender.Attentive, Contender.Bot, ZorGameMode.Classic)]
    [InlineData(Contender.Casual, Contender.Casual, ZorGameMode.OneHit)]
    [InlineData(Contender.Bot, Contender.Bot, ZorGameMode.Classic)]
    [InlineData(Contender.Hold4s, Contender.Bot, ZorGameMode.OneHit)]
    public void A_match_on_the_rules_alone_ends_as_it_does_through_the_scene(Contender left, Contender right, ZorGameMode mode)
    {
        List<MatchSimulator.MatchRecord> Play(bool scene)
        {
            var records = new List<MatchSimulator.MatchRecord>();
            var report = MatchSimulator.Run(new SimulationOptions { Matches = 2, Seed = 4, Mode = mode, Left = left, Right = right, ThroughScene = scene }, records);
            Assert.Equal((2, 0, 0), (report.Matches, report.Unfinished, report.Exceptions));
            return records;
        }
        var alone = Play(false);
        var scene = Play(true);
        Assert.Equal(alone.Select(m => m.Rounds.ToArray()), scene.Select(m => m.Rounds.ToArray()));
    }
}

[Collection("GameState")]
public class RandomStreamTests
{
    /// <summary>A bot-against-bot round through the scene; <paramref name="shown"/> draws from the shown stream every frame, as extra pictures and lines would.</summary>
    private static (ulong checksum, int winner, int frames) Round(int shown)
    {
        using var rig = new RoundRig(leftBot: true, rightBot: true, seed: 21).ToCombat();
        Assert.True(rig.Host.RunUntil(() =>
        {
            for (int i = 0; i < shown; i++) GameRandom.Source.NextDouble();
            return rig.Screen.rules.Over;
        }, 60 * 120), "the round never ended");
        var s = rig.Screen.rules;
        return (s.Checksum(), s.winner, s.combatFrames);
    }

    [Fact]
    public void What_is_only_shown_or_heard_never_moves_a_result()
    {
        var plain = Round(0);
        Assert.Equal(plain, Round(3));
        Assert.Equal(plain, Round(50));
    }
}

[Collection("GameState")]
public class RulesRecordingTests
{
    /// <summary>A person against the bot through the scene, recorded frame by frame: the input each frame stepped and the checksum after it.</summary>
    private static (List<RulesInput> inputs, List<ulong> sums, int winner) Record()
    {
        using var rig = new RoundRig(rightBot: true, seed: 5);
        rig.Match.rules_seed = 77;
        rig.Match.rules_seed_fixed = true;
        rig.Open();
        var inputs = new List<RulesInput>();
        var sums = new List<ulong>();
        rig.Screen.onRulesFrame = i => { inputs.Add(i); sums.Add(rig.Screen.rules.Checksum()); };
        rig.ToCombat();
        // Mashing, with a quick tap between two frames now and then.
        for (int k = 0; k < 400 && !rig.Screen.rules.Over; k++) rig.Run(k % 7 == 3 ? "L+ L- f" : k % 2 == 0 ? "L+ 0.1" : "L- 0.15");
        Assert.True(rig.Host.RunUntil(() => rig.Screen.rules.Over, 60 * 120), "the round never ended");
        return (inputs, sums, rig.Screen.rules.winner);
    }

    [Fact]
    public void A_round_fed_its_recorded_input_plays_back_to_the_same_checksum_at_every_frame()
    {
        var (inputs, sums, winner) = Record();
        using var rig = new RoundRig(rightBot: true, seed: 99);
        rig.Match.rules_seed = 77;
        rig.Match.rules_seed_fixed = true;
        rig.Open();
        int at = 0;
        var replayed = new List<ulong>();
        rig.Screen.inputOverride = () => at < inputs.Count ? inputs[at++] : default;
        rig.Screen.onRulesFrame = _ => replayed.Add(rig.Screen.rules.Checksum());
        // The keys are ignored while the recording plays.
        rig.ToCombat().Run("L+ 0.5 L-");
        Assert.True(rig.Host.RunUntil(() => replayed.Count >= sums.Count, 60 * 200));
        Assert.Equal(sums, replayed.Take(sums.Count));
        Assert.Equal(winner, rig.Screen.rules.winner);
    }
}

using System.Diagnostics;
using Zorbrawl.Engine;

namespace Zorbrawl.Bench;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round.Rules;

/// <summary>
/// The round's rules alone: one frame's step, saving and restoring the state, re-stepping eight frames
/// from a save (what a network rollback does on a late input), the checksum, and bytes allocated per step.
/// </summary>
public static class RulesBench
{
    private const int Steps = 2_000_000, Rollbacks = 200_000, Ring = 8;

    public static int Run()
    {
        StaticState.ResetAll();
        using var host = new HeadlessHost(seed: 1);
        if (Settings.TryInstance == null) new Settings().OnEnable();
        var start = RoundRules.Create(RulesSetup.ForRound(7, ZorGameMode.Classic, leftBot: true, rightBot: true, roundIndex: 0));
        // The announcement is counted out once: the measured frames are fights.
        var events = new RulesEvents();
        var fight = start;
        while (fight.phase != RulesPhase.Combat) RoundRules.Step(ref fight, default, ref events);
        ulong sink = 0;

        // A person's side too: presses on a rhythm against the bot.
        var person = RoundRules.Create(RulesSetup.ForRound(7, ZorGameMode.Classic, leftBot: false, rightBot: true, roundIndex: 0));
        while (person.phase != RulesPhase.Combat) RoundRules.Step(ref person, default, ref events);

        for (int warm = 0; warm < 3; warm++) sink += StepMany(fight, 200_000, person: false, ref events).sink + StepMany(person, 200_000, person: true, ref events).sink;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var (botsNs, sinkA) = StepMany(fight, Steps, person: false, ref events);
        var (personNs, sinkB) = StepMany(person, Steps, person: true, ref events);
        long stepBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        sink += sinkA + sinkB;
        double ns = Math.Max(botsNs, personNs);

        // Save and restore: a ring of states, as a rollback keeps one per frame.
        var ring = new RulesState[Ring];
        var s = fight;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Steps; i++) { ring[i & (Ring - 1)] = s; s = ring[(i + 3) & (Ring - 1)]; }
        watch.Stop();
        double saveRestoreNs = watch.Elapsed.TotalNanoseconds / Steps;
        sink += (ulong)s.frame;

        // Rollback: restore the state of 8 frames ago and step those 8 frames again with their inputs.
        var inputs = new RulesInput[Ring];
        for (int i = 0; i < Ring; i++) inputs[i] = new RulesInput((byte)((i & 4) != 0 ? RulesInput.Left : 0));
        s = person;
        before = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        for (int r = 0; r < Rollbacks; r++)
        {
            var again = s;
            for (int i = 0; i < Ring; i++) RoundRules.Step(ref again, inputs[i], ref events);
            if (again.Over) s = person; else s = again;
        }
        watch.Stop();
        long rollbackBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double rollbackUs = watch.Elapsed.TotalMicroseconds / Rollbacks;
        sink += (ulong)s.frame;

        watch.Restart();
        for (int i = 0; i < Steps; i++) { sink += s.Checksum(); s.frame++; }
        watch.Stop();
        double checksumNs = watch.Elapsed.TotalNanoseconds / Steps;

        double realTime = 1e9 / RoundRules.FramesPerSecond / ns;
        Console.WriteLine($"rules: state {System.Runtime.CompilerServices.Unsafe.SizeOf<RulesState>()} bytes, events {System.Runtime.CompilerServices.Unsafe.SizeOf<RulesEvents>()} bytes");
        Console.WriteLine($"  one step: {botsNs:0.0} ns bot against bot, {personNs:0.0} ns a person against the bot ({realTime:0} x real time at the slower; target <= 333 ns, 50 000 x)");
        Console.WriteLine($"  bytes allocated per step: {(double)stepBytes / (2 * Steps):0.###} over {2 * Steps} steps, {(double)rollbackBytes / (Rollbacks * Ring):0.###} re-stepping (target 0)");
        Console.WriteLine($"  save + restore: {saveRestoreNs:0.0} ns");
        Console.WriteLine($"  restore and re-step 8 frames: {rollbackUs:0.00} us (target <= 100 us, under 1% of a frame)");
        Console.WriteLine($"  checksum: {checksumNs:0.0} ns");
        Console.WriteLine($"  (sink {sink % 1000})");
        StaticState.ResetAll();
        return stepBytes == 0 && rollbackBytes == 0 ? 0 : 1;
    }

    /// <summary>Steps one fight from its gong (a rhythm on the left key when a person plays it); a round that ends starts again.</summary>
    private static (double ns, ulong sink) StepMany(RulesState from, int steps, bool person, ref RulesEvents events)
    {
        var s = from;
        ulong sink = 0;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++)
        {
            var input = person && (i & 63) < 10 ? new RulesInput(RulesInput.Left) : default;
            RoundRules.Step(ref s, input, ref events);
            if (s.Over) s = from;
            sink += (ulong)events.Count;
        }
        watch.Stop();
        return (watch.Elapsed.TotalNanoseconds / steps, sink);
    }
}

/*
 * Two tables pair a relative path with a delegate: Sfx effects returning one buffer, and Music
 * pieces returning a left and right pair. Each table has its own loop, which applies the optional
 * filter, creates the folder, renders, writes and logs the length. Rendering happens only when a
 * loop calls the delegate, so entries dropped by the filter cost no synthesis time.
 */
using SoundForge;

// Writes every synthesised sound of the game as 16-bit WAV under the given folder;
// tools/audio/generate.sh turns them into the shipped OGG files.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: SoundForge <out dir> [name-filter]");
    return 2;
}
var outDir = args[0];
var filter = args.Length > 1 ? args[1] : null;

var mono = new (string path, Func<float[]> make)[]
{
    ("sfx/hit_1", () => Sfx.Hit(0)), ("sfx/hit_2", () => Sfx.Hit(1)), ("sfx/hit_3", () => Sfx.Hit(2)),
    ("sfx/attack_1", () => Sfx.Attack(0)), ("sfx/attack_2", () => Sfx.Attack(1)), ("sfx/attack_3", () => Sfx.Attack(2)),
    ("sfx/whoosh", Sfx.Whoosh),
    ("sfx/gong", Sfx.Gong),
    ("sfx/round_end", Sfx.RoundEnd),
    ("sfx/button", Sfx.ButtonPop),
    ("sfx/press_in", () => Sfx.PressClick(true)), ("sfx/press_out", () => Sfx.PressClick(false)),
    ("sfx/clac", Sfx.Clac),
    ("flappy/score", Sfx.FlappyScore), ("flappy/death", Sfx.FlappyDeath), ("flappy/touch", Sfx.FlappyTouch),
    ("rewards/unlock", Sfx.Unlock), ("rewards/xp_fill", Sfx.ExperienceFill),
    ("rewards/level_up", Sfx.LevelUp), ("rewards/reward", Sfx.Reward),
};
var stereo = new List<(string path, Func<(float[], float[])> make)> { ("music/intro_sting", Music.Sting) };
// Each pass of foreach has its own song variable, so the lambda still renders the right song when
// called later.
foreach (var song in Music.Songs) stereo.Add(("music/" + song.Name, () => Music.Render(song)));

foreach (var (path, make) in mono)
{
    // This is a case-sensitive substring test on the whole path, folder included: "sfx/hit"
    // selects the three hits and "flappy" the three flappy sounds.
    if (filter != null && !path.Contains(filter)) continue;
    var file = Path.Combine(outDir, path + ".wav");
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    var x = make();
    Wav.Write(file, x);
    Console.WriteLine($"{path}\t{x.Length / (double)Dsp.SR:0.000} s");
}
foreach (var (path, make) in stereo)
{
    if (filter != null && !path.Contains(filter)) continue;
    var file = Path.Combine(outDir, path + ".wav");
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    var (l, r) = make();
    Wav.Write(file, l, r);
    Console.WriteLine($"{path}\t{l.Length / (double)Dsp.SR:0.000} s (stereo)");
}
return 0;

/*
 * Runs the game's command line inside the test process and checks what its caller sees: exit code,
 * standard output and standard error. Most tests go through RunMain, which redirects the console
 * around Program.Main, while the option tests parse with Program.BuildCommandLine and run no
 * command. Tests that keep data pass --data-dir with a temporary path of their own. The console
 * writers and the lock's open hook are shared state, so whatever replaces them puts them back in a
 * finally block.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.Cli;

/// <summary>The executable's command line: global options everywhere, exit code 2 for what cannot be understood, one clear line.</summary>
[Collection("GameState")]
public class CommandLineTests
{
    /// <summary>
    /// The console writers belong to the whole process. Tests of one xUnit collection run one after
    /// another, so two calls from this class cannot mix their output.
    /// </summary>
    private static (int code, string stdout, string stderr) RunMain(params string[] args)
    {
        // Kept before the swap, so the finally block can restore the real writers even when Main
        // throws.
        var (out0, err0) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        // Tuple elements are evaluated left to right, so Main has returned before the two writers
        // are read. Reordering them would give empty strings.
        try { return (Program.Main(args), o.ToString(), e.ToString()); }
        finally { Console.SetOut(out0); Console.SetError(err0); }
    }

    /// <summary>
    /// Every row gives the same five values and moves them before, after or between the command
    /// names, so one expected tuple serves all rows.
    /// </summary>
    [Theory]
    [InlineData("simulate --data-dir D --lang es --seed 4 --log-level debug --remote-config R")]
    [InlineData("--data-dir D --lang es --seed 4 --log-level debug --remote-config R simulate")]
    [InlineData("dev prefs list --data-dir D --lang es --seed 4 --log-level debug --remote-config R")]
    [InlineData("--data-dir D dev --lang es prefs --seed 4 list --log-level debug --remote-config R")]
    [InlineData("dev config --data-dir D --lang es --seed 4 --log-level debug --remote-config R")]
    [InlineData("dev legacy-check --data-dir D --lang es --seed 4 --log-level debug --remote-config R")]
    [InlineData("dev audio-tour --headless --data-dir D --lang es --seed 4 --log-level debug --remote-config R")]
    [InlineData("--headless --data-dir D --lang es --seed 4 --log-level debug --remote-config R")]
    public void Global_options_are_read_in_either_position_by_every_command(string line)
    {
        // The split is on single spaces, so no value in a row may contain a space or need quotes.
        var parse = Program.BuildCommandLine().Parse(line.Split(' '));
        Assert.Empty(parse.Errors);
        // The seed is compared as a number and the level as an enum value, so the conversion of
        // the text is checked along with its position.
        Assert.Equal(("D", "es", 4, LogLevel.Debug, "R"), (GlobalOptions.DataDirOf(parse), GlobalOptions.LangOf(parse), GlobalOptions.SeedOf(parse),
            GlobalOptions.LogLevelOf(parse), GlobalOptions.RemoteConfigOf(parse)));
    }

    [Fact]
    public void No_command_declares_its_own_copy_of_a_global_option()
    {
        // A copy would hide the global one given before the command's name.
        var globals = new[] { GlobalOptions.DataDir, GlobalOptions.Lang, GlobalOptions.Seed, GlobalOptions.LogLevelName, GlobalOptions.RemoteConfig };
        var copies = new List<string>();
        // Goes depth first and looks only at subcommands, so the root may declare the global
        // options itself. A copy found on list would be reported as "zorbrawl dev prefs list"
        // followed by the option's name.
        void Walk(System.CommandLine.Command c, string path)
        {
            foreach (var sub in c.Subcommands)
            {
                copies.AddRange(sub.Options.Where(o => globals.Contains(o.Name)).Select(o => $"{path} {sub.Name} {o.Name}"));
                Walk(sub, path + " " + sub.Name);
            }
        }
        Walk(Program.BuildCommandLine(), "zorbrawl");
        Assert.Empty(copies);
    }

    [Fact]
    public void A_run_that_names_no_tool_shows_the_same_help_as_the_whole_command_line()
    {
        // The reference text comes from invoking the parsed command line directly with its own
        // writer. Main has to print exactly the same, so a shorter help from another path through
        // Main would fail here.
        var full = new StringWriter();
        Program.BuildCommandLine().Parse(new[] { "--help" }).Invoke(new System.CommandLine.InvocationConfiguration { Output = full });
        var (code, stdout, _) = RunMain("--help");
        Assert.Equal(0, code);
        Assert.Contains("dev", stdout);
        Assert.Equal(full.ToString(), stdout);
    }

    /// <summary>
    /// The expected text comes first so that the params array can take the rest of the row as the
    /// command line. Several rows sit just outside a limit: ten and eight numbers for --bot, which
    /// needs nine, and a width of 8193 where 8192 is the largest. Scene names are matched by case,
    /// and a port in hexadecimal is refused.
    /// </summary>
    [Theory]
    [InlineData("Unrecognized command or argument '--bogus'", "simulate", "--bogus")]
    [InlineData("--log-level must be", "--log-level", "loud", "simulate")]
    [InlineData("--matches must be at least 1", "simulate", "--matches", "0")]
    [InlineData("Cannot parse argument 'Impossible' for option '--level'", "simulate", "--level", "Impossible")]
    [InlineData("a rhythm side needs --rhythm DOWN,PERIOD", "simulate", "--left", "rhythm")]
    [InlineData("--rhythm must be DOWN,PERIOD", "simulate", "--left", "rhythm", "--rhythm", "3,2")]
    [InlineData("--rhythm must be DOWN,PERIOD", "simulate", "--left", "rhythm", "--rhythm", "1,0")]
    [InlineData("--rhythm must be DOWN,PERIOD", "simulate", "--left", "rhythm", "--rhythm", "-1,4")]
    [InlineData("--bot must be nine numbers", "simulate", "--bot", "0.1,0.1,0.1,0.1,0.3,8,0.4,0.04,0.05,0")]
    [InlineData("--bot must be nine numbers", "simulate", "--bot", "0.1,0.1,0.1,0.1,0.3,8,0.4,0.04")]
    [InlineData("--size must look like", "--headless", "--size", "huge")]
    [InlineData("--size must look like 1280x720, from 160x120 to 8192x8192", "--headless", "--size", "16384x16384")]
    [InlineData("--size must look like", "--headless", "--size", "8193x720")]
    [InlineData("--frames must be 0 or more", "--headless", "--frames", "-1")]
    [InlineData("--set junk: expected key=value, with key one of left, right, mode, results", "--headless", "--set", "junk")]
    [InlineData("--set =bot: expected key=value", "--headless", "--set", "=bot")]
    [InlineData("--set lft=bot: unknown key \"lft\"; the keys are left, right, mode, results", "--headless", "--set", "right=bot", "lft=bot")]
    [InlineData("--scene Nope: no such scene; one of Intro, WelcomeThumbs, MainMenu, ThumbSelection, Round, Gallery, Tournament, TournamentIntro, TournamentPreMatch, TournamentPositions, Flappy, Credits, Replays, Online, EngineCheck, Rewards, UiKit", "--headless", "--scene", "Nope")]
    [InlineData("--scene mainmenu: no such scene", "--headless", "--scene", "mainmenu")]
    [InlineData("--host http: the port must be a number from 1 to 65535", "--headless", "--host", "http")]
    [InlineData("--host 70000: the port must be", "--headless", "--host", "70000")]
    [InlineData("--join localhost: expected ADDRESS:PORT", "--headless", "--join", "localhost")]
    [InlineData("--join 10.0.0.1:0x50: expected ADDRESS:PORT", "--headless", "--join", "10.0.0.1:0x50")]
    [InlineData("--host and --join: one machine hosts, the other joins", "--headless", "--host", "--join", "127.0.0.1:47117")]
    [InlineData("is not a valid int", "dev", "prefs", "set", "k", "int", "many")]
    [InlineData("Argument 'long' not recognized", "dev", "prefs", "set", "k", "long", "1")]
    [InlineData("Required argument missing", "dev", "prefs", "get")]
    public void Arguments_that_cannot_be_understood_exit_with_code_2_and_say_why(string why, params string[] args)
    {
        // Standard output is dropped: the reason has to be on standard error to count.
        var (code, _, stderr) = RunMain(args);
        Assert.Equal(2, code);
        Assert.Contains(why, stderr);
    }

    [Fact]
    public void Prefs_tool_sets_lists_gets_and_deletes_through_the_store()
    {
        var dir = TestGame.NewTempDir();
        try
        {
            // The three writes put --data-dir after and before the command, and each is a separate
            // run, so the values must survive on disk between them.
            Assert.Equal(0, RunMain("dev", "prefs", "set", "Experience_Current", "int", "1200", "--data-dir", dir).code);
            Assert.Equal(0, RunMain("--data-dir", dir, "dev", "prefs", "set", "Audio_MusicVolume", "float", "0.25").code);
            Assert.Equal(0, RunMain("dev", "prefs", "set", "name", "string", "Pulgar ñ", "--data-dir", dir).code);
            // The list is ordered by key, not by time of writing: Experience_Current was set first
            // but comes second. Line endings are normalised so the comparison holds on Windows
            // too.
            Assert.Equal("Audio_MusicVolume\tfloat\t0.25\nExperience_Current\tint\t1200\nname\tstring\tPulgar ñ\n",
                RunMain("dev", "prefs", "list", "--data-dir", dir).stdout.ReplaceLineEndings("\n"));
            Assert.Equal((0, "1200"), Trim(RunMain("dev", "prefs", "get", "Experience_Current", "--data-dir", dir)));
            Assert.Equal(0, RunMain("dev", "prefs", "delete", "name", "--data-dir", dir).code);
            // A key that does not exist is a well-formed request with no answer, so it gives code
            // 1 and not the 2 used for arguments that cannot be understood.
            var missing = RunMain("dev", "prefs", "get", "name", "--data-dir", dir);
            Assert.Equal(1, missing.code);
            Assert.Contains("No saved value \"name\"", missing.stderr);
            // Reads the database without the tool, which proves the types and the deletion in the
            // stored data itself. The store is disposed when the try block ends, before the
            // finally block deletes its folder.
            using var store = new SqlitePrefsStore(Path.Combine(dir, "prefs.db"), new Logger { WriteToConsole = false });
            Assert.Equal((1200, 0.25f, false), (store.GetInt("Experience_Current"), store.GetFloat("Audio_MusicVolume"), store.HasKey("name")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Drops standard error and the trailing line end, so results compare without regard to the
    /// platform's newline.
    /// </summary>
    private static (int, string) Trim((int code, string stdout, string _) r) => (r.code, r.stdout.Trim());

    [Fact]
    public void Listing_a_folder_without_saved_data_creates_nothing()
    {
        // There is no clean-up because the test passes only if the folder does not exist at the
        // end.
        var dir = TestGame.NewTempDir();
        Assert.Equal((0, ""), Trim(RunMain("dev", "prefs", "list", "--data-dir", dir)));
        Assert.False(Directory.Exists(dir));
    }

    [Theory]
    [InlineData("--headless", "--frames", "1")]
    [InlineData("dev", "prefs", "set", "k", "int", "1")]
    public void A_data_folder_that_cannot_be_created_or_is_in_use_gives_one_line_and_code_2(params string[] args)
    {
        var dir = TestGame.NewTempDir();
        Directory.CreateDirectory(dir);
        try
        {
            // A plain file stands where a parent folder would have to be, so creating "file/sub"
            // fails without any change of permissions.
            File.WriteAllText(Path.Combine(dir, "file"), "");
            var underFile = RunMain(args.Append("--data-dir").Append(Path.Combine(dir, "file", "sub")).ToArray());
            Assert.Equal(2, underFile.code);
            // Single over the non-empty lines makes a stack trace or a second message fail the
            // test.
            Assert.StartsWith("The data folder ", Assert.Single(underFile.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));

            // The test holds the lock itself, so the run must be refused even though both are in
            // one process. The using block releases it before the folder is deleted.
            using (DataFolderLock.TryTake(dir))
            {
                var second = RunMain(args.Append("--data-dir").Append(dir).ToArray());
                Assert.Equal(2, second.code);
                Assert.StartsWith("Another Zorbrawl is already using the data folder", Assert.Single(second.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            }
            // A refused run must stop before it opens the store, or it would leave a database in a
            // folder it does not hold.
            Assert.False(File.Exists(Path.Combine(dir, "prefs.db")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData("--headless", "--frames", "1")]
    [InlineData("dev", "prefs", "set", "k", "int", "1")]
    public void A_lock_that_is_a_folder_is_refused_with_its_own_line_and_code_4(params string[] args)
    {
        var dir = TestGame.NewTempDir();
        // Creates the data folder and, inside it, a folder with the lock file's name, so the lock
        // cannot be opened as a file.
        Directory.CreateDirectory(Path.Combine(dir, DataFolderLock.FileName));
        try
        {
            var run = RunMain(args.Append("--data-dir").Append(dir).ToArray());
            Assert.Equal(Launcher.LockNotAFileExitCode, run.code);
            Assert.Contains("holds a zorbrawl.lock this game cannot use as its lock (it is a folder)", Assert.Single(run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            Assert.False(File.Exists(Path.Combine(dir, "prefs.db")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_said_so_and_the_game_plays_on()
    {
        var dir = TestGame.NewTempDir();
        Directory.CreateDirectory(dir);
        // Only opening through this hook fails. The folder itself stays writable, so it can still
        // be deleted at the end.
        DataFolderLock.OpenForTests.Value = path => throw new IOException($"Read-only file system : '{path}'", 30);
        try
        {
            var run = RunMain("--headless", "--frames", "1", "--data-dir", dir);
            // A failed write is reported but does not end the run. The message must also differ
            // from the one for a folder in use, since both start from a lock that could not be
            // taken.
            Assert.Equal(0, run.code);
            Assert.Contains($"The data folder {dir} cannot be written (Read-only file system", run.stderr);
            Assert.DoesNotContain("Another Zorbrawl", run.stderr);
        }
        finally
        {
            DataFolderLock.OpenForTests.Value = null;
            Directory.Delete(dir, recursive: true);
        }
    }
}

/*
 * Checks the configuration store from both ends: what a ConfigVar reads from it, and how remote
 * values get into it. Reads compare the variable's type with the type of the stored entry and take
 * the variable's own fallback when they cannot be served. Remote values arrive through
 * FakeRemoteConfig, which keeps each fetch open until the test finishes it and runs a frame. The
 * remaining tests cover the saved JSON form, the operations on single entries and the listing of
 * keys. ConfigData.Instance and RemoteConfig.Service are static, so each test builds its own
 * TestGame first.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Services;

/// <summary>
/// Classes in one xunit collection do not run in parallel with each other, which matters here
/// because the current store and the remote service are static.
/// </summary>
[Collection("GameState")]
public class ConfigDataTests
{
    private static ConfigInt Int(string key, int fallback) => ConfigVar.Create<ConfigInt>(key, fallback);
    private static ConfigFloat Float(string key, float fallback) => ConfigVar.Create<ConfigFloat>(key, fallback);

    [Fact]
    public void Without_a_key_a_store_or_synchronisation_the_fallback_is_read_silently()
    {
        using var game = new TestGame();
        // No store is set at this point, and the read still has to stay silent; the empty error
        // list at the end covers this read too.
        Assert.Equal(7, (int)Int("rules_x", 7));

        TestGame.UseStore(("rules_x", typeof(int), 99));
        var noKey = Int("", 7);
        var unsynced = Int("rules_x", 7);
        // Switched off, the variable ignores the store, although that holds 99 under the very same
        // key.
        unsynced.synchronize = false;
        Assert.Equal(7, noKey.Valor);
        Assert.Equal(7, unsynced.Valor);
        Assert.Equal(99, Int("rules_x", 7).Valor);
        Assert.Empty(game.Errors());
    }

    /// <summary>
    /// Each row is read as an int with fallback 5. The first has no such key, the float and long
    /// rows show that not even a whole number is converted between types, and the last has the
    /// right type but a null value, which fails only at the cast.
    /// </summary>
    public static TheoryData<Type?, object?, string> Mismatches => new()
    {
        // entry type, stored value, the error the read must log
        { null, null, "Se esta pidiendo una key inexistente (k), se va a dar el fallbackValue (5)" },
        { typeof(float), 3f, "Se esta pidiendo una key que existe (k), pero el tipo no coincide\ntipo deseado:System.Int32, tipo del guardado:System.Single\nSe va a dar el fallbackValue (5)" },
        { typeof(long), 3L, "Se esta pidiendo una key que existe (k), pero el tipo no coincide\ntipo deseado:System.Int32, tipo del guardado:System.Int64\nSe va a dar el fallbackValue (5)" },
        { typeof(int), null, "Se encontro el objeto cargado, pero hubo un error al castearlo al dato deseado\ntipo deseado:System.Int32, tipo de objeto guardado:System.Int32" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_read_that_cannot_be_served_logs_and_yields_the_fallback(Type? entryType, object? stored, string error)
    {
        using var game = new TestGame();
        // The store gets another entry instead of staying absent, because a read without any store
        // falls back silently and would never log the missing key.
        if (entryType == null) TestGame.UseStore(("other", typeof(int), 1));
        else TestGame.UseStore(("k", entryType, stored));
        Assert.Equal(5, Int("k", 5).Valor);
        Assert.Equal(error, game.Errors()[0]);
        // Only the failed cast involves an exception, and it is logged as a second error after the
        // message.
        if (error.StartsWith("Se encontro")) Assert.StartsWith("Exception:\n", game.Errors()[1]);
    }

    [Fact]
    public void An_untyped_entry_never_matches()
    {
        using var game = new TestGame();
        var store = TestGame.UseStore();
        // Built from two strings, the entry has text but no type, so the message ends with nothing
        // after "tipo del guardado:". It is added by hand to both the list and the lookup, the two
        // collections in which a store keeps its entries.
        var e = new ConfigData.DataTipada("k", "12");
        store.serializableData.Add(e);
        store.configurableLocalData.Add("k", e);
        Assert.Equal(5, Int("k", 5).Valor);
        Assert.Equal("Se esta pidiendo una key que existe (k), pero el tipo no coincide\ntipo deseado:System.Int32, tipo del guardado:\nSe va a dar el fallbackValue (5)", game.Errors().Single());
    }

    /// <summary>
    /// The fake service has to be in place before AutoFetchConfigData, so that the start-up fetch
    /// lands in remote.Calls[0], still unfinished when this returns. The caller must dispose the
    /// game. The shipped store is handed back to compare it with the working copy that replaces it
    /// as the current one.
    /// </summary>
    private static (TestGame game, FakeRemoteConfig remote, ConfigData shipped) StartFetch()
    {
        var game = new TestGame();
        var remote = new FakeRemoteConfig();
        RemoteConfig.Service = remote;
        var shipped = TestGame.UseStore(("n", typeof(int), 10), ("f", typeof(float), 0.05f), ("b", typeof(bool), true), ("s", typeof(string), "a,b"));
        ConfigData.AutoFetchConfigData();
        return (game, remote, shipped);
    }

    [Fact]
    public void Start_up_makes_a_working_copy_and_fetches_immediately()
    {
        var (game, remote, shipped) = StartFetch();
        using var _ = game;
        // The True says that a store was present at start-up; without one the same line reads
        // False.
        Assert.Equal(new[] { "<color=blue>Debug2: <color=green>True</color></color>", "debug1", "debug2" }, game.Lines().Take(3));
        Assert.NotSame(shipped, ConfigData.Instance);
        Assert.True(ConfigData.Instance!.isInstance);
        // The start-up fetch passes an expiry of zero rather than the service's default.
        Assert.Equal(TimeSpan.Zero, remote.Calls.Single().expiry);
        Assert.Same(remote.Calls[0].fetch, ConfigData.Instance.pendingFetch);
        Assert.Equal(0.05f, Float("f", 1f).Valor);

        // Finish only posts to the main-thread queue. The frame after it runs the callback, and
        // until then pendingFetch stays set.
        remote.Finish(0, FetchOutcome.Succeeded, "Success", ("f", "0.2"), ("n", "11"));
        game.Host.Frame();
        Assert.Null(ConfigData.Instance.pendingFetch);
        Assert.Equal(0.2f, Float("f", 1f).Valor);
        Assert.Equal(11, Int("n", 1).Valor);
        // The update went into the working copy, which now reads 11, while the shipped store keeps
        // its 10.
        Assert.Equal(10, (int)shipped.configurableLocalData["n"].data!);
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void A_bad_remote_text_is_rejected_and_the_rest_of_the_update_applies()
    {
        var (game, remote, _) = StartFetch();
        using var _g = game;
        // Read once before the fetch ends, while the key is wholly unknown. After the update the
        // same variable fails for another reason: the key exists but has no type.
        var onlyRemote = ConfigVar.Create<ConfigString>("remote_only", "fb");
        Assert.Equal("fb", onlyRemote.Valor);
        Assert.StartsWith("Se esta pidiendo una key inexistente (remote_only)", game.Errors().Last());
        game.ClearLog();

        // Each value takes a different path: "abc" is no int and is refused, "0.2" replaces 0.05,
        // remote_only has no local entry, " FALSE " parses despite its case and spaces, and the
        // empty text is a proper string value.
        remote.Finish(0, FetchOutcome.Succeeded, "Success", ("n", "abc"), ("f", "0.2"), ("remote_only", "hello"), ("b", " FALSE "), ("s", ""));
        game.Host.Frame();

        var errors = game.Errors();
        // The refused number alone accounts for both lines, the message and then its exception;
        // the other four values log nothing.
        Assert.Equal(2, errors.Length);
        Assert.Equal("The data provided failed to be deserialized, expected type = System.Int32, provided json =\nabc", errors[0]);
        Assert.StartsWith("Exception -> ", errors[1]);
        // The refused text leaves the shipped 10 in place, so the read gives neither the remote
        // text nor the fallback 1.
        Assert.Equal(10, Int("n", 1).Valor);
        Assert.Equal(0.2f, Float("f", 1f).Valor);
        Assert.False(ConfigVar.Create<ConfigBool>("b", true).Valor);
        Assert.Equal("", ConfigVar.Create<ConfigString>("s", "x").Valor);

        // Known only remotely: an untyped entry at the end, which no variable can read.
        Assert.Equal("remote_only", ConfigData.Instance!.serializableData.Last().id);
        game.ClearLog();
        Assert.Equal("fb", onlyRemote.Valor);
        Assert.StartsWith("Se esta pidiendo una key que existe (remote_only), pero el tipo no coincide", game.Errors().Single());
    }

    [Fact]
    public void An_empty_remote_number_leaves_no_value_and_reads_take_the_variable_fallback()
    {
        var (game, remote, _) = StartFetch();
        using var _g = game;
        remote.Finish(0, FetchOutcome.Succeeded, "Success", ("f", ""));
        game.Host.Frame();
        // Empty text for a float parses to null and not to an error, so the update itself is
        // quiet. The old 0.05 is gone all the same, and the trouble shows only at the next read,
        // which yields the variable's 0.7.
        Assert.Empty(game.Errors());
        Assert.Equal(0.7f, Float("f", 0.7f).Valor);
        Assert.StartsWith("Se encontro el objeto cargado, pero hubo un error al castearlo al dato deseado\ntipo deseado:System.Single, tipo de objeto guardado:System.Single", game.Errors()[0]);
        Assert.StartsWith("Exception:\n", game.Errors()[1]);
    }

    [Fact]
    public void A_second_fetch_while_one_runs_is_dropped_with_its_callback()
    {
        var (game, remote, _) = StartFetch();
        using var _g = game;
        // The start-up fetch has to end first, or the call marked "first" would itself be dropped
        // as the second one running.
        remote.Finish(0, FetchOutcome.Succeeded, "Success");
        game.Host.Frame();

        var calls = new List<string>();
        // The flag reaches the service as DeveloperMode at each call. The accepted call records
        // true; the two calls after it are dropped but still reset the property to false.
        ConfigData.Instance!.isDebug = true;
        ConfigData.FetchCloudData(f => calls.Add("first " + f.Status));
        ConfigData.Instance.isDebug = false;
        ConfigData.FetchCloudData(f => calls.Add("second"));
        ConfigData.FetchCloudData(immediate: false);
        // Two calls in all: the one from start-up and "first".
        Assert.Equal(2, remote.Calls.Count);
        Assert.True(remote.Calls[1].developerMode);
        Assert.False(remote.DeveloperMode); // set on every call, also a dropped one

        remote.Finish(1, FetchOutcome.Succeeded, "Success", ("n", "3"));
        // Several frames pass so that a callback kept by mistake would have had time to run and
        // add "second".
        game.Host.Frames(3);
        Assert.Equal(new[] { "first Success" }, calls);

        // The finished fetch has freed the slot, so this one is accepted; not being immediate, it
        // passes on the service's default expiry.
        ConfigData.FetchCloudData(immediate: false);
        Assert.Equal(remote.DefaultCacheExpiry, remote.Calls[2].expiry);
    }

    [Theory]
    [InlineData(FetchOutcome.Failed, "Timeout", "Something failed when fetching the remote configuration data :: Timeout")]
    [InlineData(FetchOutcome.Cancelled, "Cancelled", "Fetching the remote configuration data was cancelled (perhaps by the user) :: Cancelled")]
    public void A_failed_or_cancelled_fetch_changes_nothing_and_still_calls_back(FetchOutcome outcome, string status, string line)
    {
        var (game, remote, _) = StartFetch();
        using var _g = game;
        remote.Finish(0, outcome, status);
        game.Host.Frame();
        // Read before the second fetch below, which fails the same way.
        Assert.Equal(line, game.Errors().Single());

        RemoteConfigFetch? seen = null;
        // This fetch is accepted only because the failed start-up fetch no longer counts as
        // running; otherwise the callback would be dropped and seen would stay null.
        ConfigData.FetchCloudData(f => seen = f);
        remote.Finish(1, outcome, status);
        game.Host.Frame();
        Assert.Equal(outcome, seen!.Outcome);
        // Activate is what makes fetched values current, and it must not be reached unless the
        // fetch succeeded.
        Assert.Equal(0, remote.Activations);
        Assert.Equal(10, Int("n", 1).Valor);
    }

    [Fact]
    public void Start_up_without_a_store_logs_and_fetches_nothing()
    {
        using var game = new TestGame();
        var remote = new FakeRemoteConfig();
        RemoteConfig.Service = remote;
        ConfigData.AutoFetchConfigData();
        ConfigData.FetchCloudData(_ => { });
        Assert.Equal("<color=blue>Debug2: <color=green>False</color></color>", game.Lines()[0]);
        // The start-up call and the explicit fetch leave one error between them, and neither
        // reaches the service.
        Assert.Equal("instance should be assigned by now (ConfigData)", game.Errors().Single());
        Assert.Empty(remote.Calls);
    }

    [Fact]
    public void The_saved_form_round_trips_and_rejects_duplicate_ids()
    {
        using var game = new TestGame();
        // The samples cover a negative number, a fraction, an array and a typed entry without a
        // value; the raw entry added below has text but no type. Each must come back as the same
        // case, so a null value must not lose its type.
        var store = TestGame.UseStore(("i", typeof(int), -3), ("f", typeof(float), 0.05f), ("v", typeof(int[]), new[] { 1, 2 }), ("e", typeof(float), null));
        var raw = new ConfigData.DataTipada("raw", "{\"a\":1}");
        store.serializableData.Add(raw);
        store.configurableLocalData.Add("raw", raw);

        var json = store.ToJson();
        var back = ConfigData.FromJson(json);
        Assert.Null(ConfigData.Instance); // loading a store clears the current one until it is enabled
        Assert.Equal(new[] { "i", "f", "v", "e", "raw" }, back.serializableData.Select(e => e.id));
        Assert.Equal(-3, back.configurableLocalData["i"].data);
        Assert.Equal(0.05f, back.configurableLocalData["f"].data);
        Assert.Equal(new[] { 1, 2 }, back.configurableLocalData["v"].data);
        Assert.Equal(typeof(float), back.configurableLocalData["e"].tipo);
        Assert.Null(back.configurableLocalData["e"].data);
        Assert.Null(back.configurableLocalData["raw"].tipo);
        Assert.Equal("{\"a\":1}", back.configurableLocalData["raw"].dataJson);
        Assert.Contains("\"tipoStringificado\": \"System.Single\"", json);

        // Both entries are valid by themselves; only the repeated id "a" makes the load throw.
        var dup = "{\"serializableData\":[{\"id\":\"a\",\"dataJson\":\"1\",\"tipoStringificado\":\"System.Int32\"},{\"id\":\"a\",\"dataJson\":\"2\",\"tipoStringificado\":\"System.Int32\"}]}";
        Assert.Throws<InvalidDataException>(() => ConfigData.FromJson(dup));
    }

    [Fact]
    public void Shipped_entries_with_an_unknown_tag_or_a_bad_value_load_as_unreadable()
    {
        using var game = new TestGame();
        // Entry a names a real .NET type that the store does not accept as a tag, and entry b has
        // a known tag but text that is no int. Loading must not throw for either.
        var json = "{\"serializableData\":[{\"id\":\"a\",\"dataJson\":\"1\",\"tipoStringificado\":\"System.IO.FileInfo\"},{\"id\":\"b\",\"dataJson\":\"x\",\"tipoStringificado\":\"System.Int32\"}]}";
        ConfigData.FromJson(json).OnEnable();
        // Counted before b is read, so the two errors come from loading alone.
        Assert.Equal(2, game.Errors().Length);
        Assert.Null(ConfigData.Instance!.configurableLocalData["a"].tipo);
        Assert.Equal(4, Int("b", 4).Valor);
    }

    [Fact]
    public void Entry_operations_refuse_what_they_cannot_do()
    {
        using var game = new TestGame();
        var typed = new ConfigData.DataTipada("t", typeof(int), 1);
        Assert.False(typed.ReplaceJsonData("2"));
        Assert.Equal("You cant use this function on data that has a type specified", game.Errors().Single());

        game.ClearLog();
        // "x" is no bool, so the change of type and the new value are refused together and the
        // entry stays an int of 1. With "true" below, both change at once.
        Assert.False(typed.UpdateData("x", typeof(bool)));
        var errors = game.Errors();
        Assert.Equal(3, errors.Length);
        Assert.Equal("also, new type was rejected, keeping the old type (and the old data). OldType = System.Int32, IntendedNewType = System.Boolean", errors[1]);
        Assert.Equal((typeof(int), (object)1), (typed.tipo, typed.data!));

        Assert.True(typed.UpdateData("true", typeof(bool)));
        Assert.Equal((typeof(bool), (object)true), (typed.tipo, typed.data!));

        // Raw text may be replaced only while the entry has no type; the typed entry above refused
        // the same call.
        var raw = new ConfigData.DataTipada("r", "old");
        Assert.True(raw.ReplaceJsonData("new"));
        Assert.Equal("new", raw.dataJson);

        game.ClearLog();
        new ConfigData().OnDestroy();
        Assert.Equal("No se deberia borrar un objeto que no es una instancia", game.Errors().Single());
    }

    [Fact]
    public void Keys_list_the_store_and_filter_by_type()
    {
        using var game = new TestGame();
        // Without a store the result is null, not an empty list.
        Assert.Null(ConfigData.Keys);
        TestGame.UseStore(("a", typeof(int), 1), ("b", typeof(float), 1f), ("c", typeof(int), 2));
        Assert.Equal(new[] { "a", "b", "c" }, ConfigData.Keys);
        Assert.Equal(new[] { "a", "c" }, ConfigData.KeysByType(typeof(int)));
        // No match also gives null, so a caller has to check before looping.
        Assert.Null(ConfigData.KeysByType(typeof(bool)));
        var v = Int("a", 1);
        // The generated key redirects the read from "a" to "c", which turns the value from 1 into
        // 2, while Serialized stays at "1".
        v.SetGeneratedKey("c");
        Assert.True(v.usingDynamicKey);
        Assert.Equal(2, v.Valor);
        Assert.Equal("1", v.Serialized);
    }
}

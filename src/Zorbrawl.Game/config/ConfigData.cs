/*
 * Tunable values are read through static calls that go to one registered store. A load parses the
 * saved JSON into entries, and OnEnable then makes that store the current one. AutoFetchConfigData
 * replaces it with a working copy, made by saving and reloading it, and starts a remote fetch
 * whose results are written into that copy. Get returns an entry's value only when the requested
 * type is exactly the entry's type, and otherwise the caller's fallback. The nested DataTipada
 * converts each value between text and object, both for the saved form and for fetched updates.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Config;


/// <summary>
/// The configuration store: one typed entry per tunable key, shipped as data, overwritten by the
/// remote configuration once the platform services are ready. Only the main thread touches it.
/// </summary>
public sealed partial class ConfigData
{
    public const string ShippedFile = "data/config_store.json";

    /// <summary>
    /// Saved with the store and handed to the remote service as its developer mode before each
    /// fetch.
    /// </summary>
    public bool isDebug;
    /// <summary>
    /// Index by id over the same entry objects that serializableData holds, with case-sensitive
    /// keys. An entry added to one must be added to the other: reads go through this index, while
    /// saving and key listing go through the list.
    /// </summary>
    public Dictionary<string, DataTipada> configurableLocalData = new(StringComparer.Ordinal);
    /// <summary>
    /// Set on the working copy that AutoFetchConfigData makes. It is not part of the saved form, so
    /// a store fresh from FromJson has it false.
    /// </summary>
    public bool isInstance;
    public List<DataTipada> serializableData = new();
    /// <summary>
    /// Non-null only while a fetch is still running; it keeps a second one from starting.
    /// </summary>
    public RemoteConfigFetch? pendingFetch;

    private static ConfigData? instance;
    public static ConfigData? Instance => instance;

    /// <summary>False only inside editing tools, which this game has none of; kept so the start-up reads as designed.</summary>
    internal static bool IsPlaying = true;

    /// <summary>
    /// The registered reset puts both static fields back to their starting values; a new static
    /// field with state needs its own line here.
    /// </summary>
    static ConfigData() => StaticState.Register(() => { instance = null; IsPlaying = true; });

    /// <summary>Registers this store as the current one.</summary>
    public void OnEnable() => instance = this;

    public void OnDestroy()
    {
        if (!isInstance) Log.Error("No se deberia borrar un objeto que no es una instancia");
        // Clears the registration only when this store holds it, so destroying the loaded store
        // after its working copy took over leaves the copy in place.
        if (instance == this) instance = null;
    }

    // ---- reads ----

    public static T Get<T>(string searchedKey, T fallbackValue)
    {
        // With no store registered the fallback is returned without a log line; a missing key or a
        // wrong type, below, is logged.
        var store = instance;
        if (store == null) return fallbackValue;
        if (!store.configurableLocalData.TryGetValue(searchedKey, out var entry))
        {
            Log.Error(Fmt("Se esta pidiendo una key inexistente ({0}), se va a dar el fallbackValue ({1})", searchedKey, Describe(fallbackValue)));
            return fallbackValue;
        }
        // The match is exact, with no numeric conversion: an entry typed int that is read as float
        // gives the fallback. An untyped entry has a null type and so matches no T.
        if (entry.tipo == typeof(T))
        {
            try
            {
                // An entry whose text was empty or malformed has null data. For a value type such
                // as int, unboxing that null throws, and the catch below turns it into the
                // fallback.
                return (T)entry.data!;
            }
            catch (Exception e)
            {
                Log.Error(Fmt("Se encontro el objeto cargado, pero hubo un error al castearlo al dato deseado\ntipo deseado:{0}, tipo de objeto guardado:{1}", typeof(T), entry.tipo));
                Log.Error(Fmt("Exception:\n{0}", e));
                return fallbackValue;
            }
        }
        Log.Error(Fmt("Se esta pidiendo una key que existe ({0}), pero el tipo no coincide\ntipo deseado:{1}, tipo del guardado:{2}\nSe va a dar el fallbackValue ({3})",
            searchedKey, typeof(T), entry.tipo, Describe(fallbackValue)));
        return fallbackValue;
    }

    public static string[]? Keys => instance?.serializableData.Select(e => e.id).ToArray();

    /// <summary>
    /// Gives null both when no store is registered and when no entry has the type, so callers never
    /// get an empty array.
    /// </summary>
    public static string[]? KeysByType(Type tipo)
    {
        if (instance == null) return null;
        var keys = instance.serializableData.Where(e => e.tipo == tipo).Select(e => e.id).ToArray();
        return keys.Length == 0 ? null : keys;
    }

    internal static bool Contains(string idValor) => instance != null && instance.configurableLocalData.ContainsKey(idValor);

    /// <summary>
    /// False for a missing key and for an untyped entry, so true means a Get of that type passes
    /// its type check.
    /// </summary>
    internal static bool TypeMatches(string idValor, Type tipo) => Contains(idValor) && instance!.configurableLocalData[idValor].tipo == tipo;

    // ---- start-up and fetch ----

    /// <summary>Makes the working copy and starts the first fetch; called once the platform services are ready.</summary>
    public static void AutoFetchConfigData()
    {
        Log.Info(Fmt("<color=blue>Debug2: <color=green>{0}</color></color>", instance != null ? "True" : "False"));
        if (instance == null)
        {
            Log.Error("instance should be assigned by now (ConfigData)");
            return;
        }
        Log.Info("debug1");
        if (IsPlaying)
        {
            Log.Info("debug2");
            ConfigData copy;
            try
            {
                // Reloading through FromJson clears the current registration, so nothing is
                // registered until OnEnable runs on the copy below. The fetch must come after
                // that, or it would have no store to write into.
                copy = instance.MakeWorkingCopy();
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
                throw;
            }
            copy.isInstance = true;
            copy.OnEnable();
        }
        else
        {
            Log.Info("debug3");
        }
        instance!.FetchCloudDataInst(immediate: true);
    }

    public static void FetchCloudData(Action<RemoteConfigFetch> callback) => instance?.FetchCloudDataInst(true, callback);

    public static void FetchCloudData(bool immediate = false) => instance?.FetchCloudDataInst(immediate);

    /// <summary>
    /// A call made while another fetch is pending only refreshes the developer mode: it starts
    /// nothing, and its callback is not invoked.
    /// </summary>
    private void FetchCloudDataInst(bool immediate = false, Action<RemoteConfigFetch>? callback = null)
    {
        var service = RemoteConfig.Service;
        service.DeveloperMode = isDebug;
        if (pendingFetch != null) return;
        var expiry = immediate ? TimeSpan.Zero : service.DefaultCacheExpiry;
        var fetch = service.Fetch(expiry, done => OnFetchFinished(done, callback));
        // A fetch may finish inside the Fetch call, in which case OnFetchFinished has already run
        // and cleared the field. Storing that finished fetch would leave the field set for good
        // and block later fetches.
        if (!fetch.IsCompleted) pendingFetch = fetch;
    }

    private void OnFetchFinished(RemoteConfigFetch fetch, Action<RemoteConfigFetch>? callback)
    {
        // Cleared before the callback runs, so the callback may itself start another fetch. The
        // callback is invoked for failed and cancelled fetches too, and after a success it sees
        // the updated entries.
        pendingFetch = null;
        switch (fetch.Outcome)
        {
            case FetchOutcome.Succeeded:
                UpdateDataFromCloud();
                break;
            case FetchOutcome.Cancelled:
                Log.Error("Fetching the remote configuration data was cancelled (perhaps by the user) :: " + fetch.Status);
                break;
            // No address configured is the normal case, not a failure worth an error.
            case FetchOutcome.Failed when fetch.Status == "NoSource":
                Log.Info("Something failed when fetching the remote configuration data :: " + fetch.Status);
                break;
            default:
                Log.Error("Something failed when fetching the remote configuration data :: " + fetch.Status);
                break;
        }
        callback?.Invoke(fetch);
    }

    /// <summary>
    /// Merges the fetched texts into the entries. A typed entry parses its text and keeps its old
    /// value when that fails; an untyped one just takes the text. Entries whose key was not fetched
    /// stay as they are.
    /// </summary>
    private void UpdateDataFromCloud()
    {
        var service = RemoteConfig.Service;
        // Activation comes first because the loop reads the service's active keys and values.
        service.Activate();
        using var keys = service.ActiveKeys.GetEnumerator();
        while (keys.MoveNext())
        {
            var key = keys.Current;
            var text = service.GetValueText(key);
            if (configurableLocalData.TryGetValue(key, out var entry))
            {
                if (entry.tipo == null) entry.ReplaceJsonData(text);
                else entry.UpdateData(text);
            }
            else
            {
                // A key the store did not have is added without a type, so Get cannot read it
                // until UpdateData gives it one.
                var added = new DataTipada(key, text);
                configurableLocalData.Add(key, added);
                serializableData.Add(added);
            }
        }
    }

    // ---- saved form ----

    /// <summary>Reads the shipped store from the assets folder; null (with an error line) when it is missing or broken.</summary>
    public static ConfigData? LoadShipped(string assetsDirectory)
    {
        var path = Path.Combine(assetsDirectory, ShippedFile);
        try
        {
            // The returned store is not yet registered; OnEnable has to be called on it before
            // reads can see it.
            return FromJson(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or NotSupportedException)
        {
            Log.Error($"The configuration store {ShippedFile} could not be loaded ({e.Message}); every variable reads its fallback");
            return null;
        }
    }

    /// <summary>Loads a store from its saved form. A duplicate id aborts the load.</summary>
    public static ConfigData FromJson(string json)
    {
        var saved = JsonSerializer.Deserialize(json, GameJson.Shipped.SavedStore) ?? throw new InvalidDataException("the store file is empty");
        var store = new ConfigData { isDebug = saved.isDebug };
        foreach (var s in saved.serializableData ?? new List<SavedEntry>())
        {
            if (s == null || string.IsNullOrEmpty(s.id)) throw new InvalidDataException("an entry has no id");
            // The type tag is set before OnAfterDeserialize, which parses the text according to
            // it. Missing text or a missing tag becomes empty rather than failing the load.
            var entry = new DataTipada(s.id, s.dataJson ?? "") { tipoStringificado = s.tipoStringificado ?? "" };
            entry.OnAfterDeserialize();
            store.serializableData.Add(entry);
        }
        store.OnAfterDeserialize();
        return store;
    }

    /// <summary>
    /// Refreshes each entry's text and tag from its live value first, so fetched changes are
    /// included in the output.
    /// </summary>
    public string ToJson()
    {
        var saved = new SavedStore { isDebug = isDebug, serializableData = new List<SavedEntry>(serializableData.Count) };
        foreach (var e in serializableData)
        {
            e.OnBeforeSerialize();
            saved.serializableData.Add(new SavedEntry { id = e.id, dataJson = e.dataJson, tipoStringificado = e.tipoStringificado });
        }
        return JsonSerializer.Serialize(saved, GameJson.Shipped.SavedStore);
    }

    /// <summary>
    /// Rebuilds the index from the list. It also drops the current registration, whichever store
    /// held it, so every load must be followed by OnEnable on the store that is to be used.
    /// </summary>
    private void OnAfterDeserialize()
    {
        instance = null;
        configurableLocalData.Clear();
        foreach (var e in serializableData)
        {
            if (!configurableLocalData.TryAdd(e.id, e)) throw new InvalidDataException($"duplicate id \"{e.id}\" in the configuration store");
        }
    }

    /// <summary>A copy made the way the engine copies a data asset: through its saved form.</summary>
    private ConfigData MakeWorkingCopy() => FromJson(ToJson());

    /// <summary>
    /// Members are nullable because the JSON may leave them out: FromJson reads a missing list as
    /// empty and rejects an entry without an id.
    /// </summary>
    internal sealed class SavedStore
    {
        public bool isDebug { get; set; }
        public List<SavedEntry>? serializableData { get; set; }
    }

    internal sealed class SavedEntry
    {
        public string? id { get; set; }
        public string? dataJson { get; set; }
        public string? tipoStringificado { get; set; }
    }

    // ---- text <-> value ----

    /// <summary>The value types an entry may hold; the type tag of the saved form is the full name of one of these.</summary>
    public static readonly IReadOnlyList<Type> SupportedTypes = new[]
    {
        typeof(bool), typeof(int), typeof(float), typeof(string), typeof(long), typeof(double), typeof(Vector2), typeof(Vector3),
        typeof(string[]), typeof(int[]), typeof(long[]), typeof(float[]), typeof(double[]),
    };

    public static string TypeTag(Type t) => t.FullName ?? t.Name;

    /// <summary>The type named by a saved tag. Only the supported types resolve: a data file never picks an arbitrary type to load.</summary>
    public static Type? ResolveTypeTag(string tag)
    {
        // Keeps only the part before the first comma, so an assembly-qualified tag such as
        // "System.Int32, mscorlib" resolves as "System.Int32".
        var name = tag.Split(',')[0].Trim();
        foreach (var t in SupportedTypes)
            if (TypeTag(t) == name) return t;
        return null;
    }

    /// <summary>
    /// Counterpart of DeserializeObject, independent of locale. Floats keep seven significant
    /// digits, so 16777216f is written as "1.677722E+07" and reads back as 16777220. Types without
    /// their own case are written as JSON.
    /// </summary>
    public static string SerializeObject(object? o) => o switch
    {
        null => "",
        string s => s,
        int i => i.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString("G7", CultureInfo.InvariantCulture),
        double d => d.ToString("G15", CultureInfo.InvariantCulture),
        bool b => b ? "True" : "False",
        _ => JsonSerializer.Serialize(o, o.GetType(), GameJson.Values),
    };

    /// <summary>
    /// Store text to a value of <paramref name="type"/>. Numbers always read with '.' as the decimal
    /// point, whatever the player's locale. Empty text gives no value; malformed text throws.
    /// </summary>
    public static object? DeserializeObject(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        json ??= "";
        // Returned before the empty-text check, so for a string entry empty text is a real value
        // and not null.
        if (type == typeof(string)) return json;
        bool simple = false;
        if (type == typeof(int))
        {
            simple = true;
            // The pattern checks only the shape; TryParse checks the range. "3000000000" passes
            // the pattern but overflows int, so it reaches the FormatException below.
            if (IntPattern().IsMatch(json) && int.TryParse(json, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        }
        else if (type == typeof(float))
        {
            simple = true;
            // The finite check matters because parsing "1e40" as a float succeeds with infinity;
            // it is rejected here and ends in the FormatException.
            if (FloatPattern().IsMatch(json) && float.TryParse(json, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
        }
        else if (type == typeof(double))
        {
            simple = true;
            if (FloatPattern().IsMatch(json) && double.TryParse(json, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)) return d;
        }
        else if (type == typeof(bool))
        {
            simple = true;
            if (bool.TryParse(json.Trim(), out var b)) return b;
        }
        // Comes before the throw, so blank text for a number or bool gives null while "abc"
        // throws. Types not handled above, long included, are read as JSON.
        if (string.IsNullOrWhiteSpace(json)) return null;
        if (simple) throw new FormatException($"\"{json}\" is not a valid {type}");
        return JsonSerializer.Deserialize(json, type, GameJson.Values);
    }

    [GeneratedRegex(@"^[ \t\r\n]*[+-]?[0-9]+[ \t\r\n]*$")]
    private static partial Regex IntPattern();

    /// <summary>
    /// Accepts "5.", ".5" and exponents, which SerializeObject writes for large and small values.
    /// It refuses "1,5", a lone "." and words such as "NaN".
    /// </summary>
    [GeneratedRegex(@"^[ \t\r\n]*[+-]?([0-9]+(\.[0-9]*)?|\.[0-9]+)([eE][+-]?[0-9]+)?[ \t\r\n]*$")]
    private static partial Regex FloatPattern();

    private static string Describe(object? value) => value is null ? "null" : SerializeObject(value);

    private static string Fmt(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>One entry of the store: an id, its value as text, and, when typed, its parsed value.</summary>
    public sealed class DataTipada
    {
        public Type? tipo;
        public object? data;
        public string id;
        public string dataJson = "";
        public string tipoStringificado = "";

        public string Id => id;

        public DataTipada(string id, string dataJson)
        {
            this.id = id;
            this.dataJson = dataJson;
        }

        public DataTipada(string id, Type tipo, object? data)
        {
            this.id = id;
            this.tipo = tipo;
            this.data = data;
            dataJson = SerializeObject(data);
            tipoStringificado = TypeTag(tipo);
        }

        /// <summary>
        /// For untyped entries only: replacing the text of a typed one would leave its parsed data
        /// out of step, so that is refused and UpdateData is the way in.
        /// </summary>
        public bool ReplaceJsonData(string dataJson)
        {
            if (tipo != null)
            {
                Log.Error("You cant use this function on data that has a type specified");
                return false;
            }
            this.dataJson = dataJson;
            return true;
        }

        /// <summary>
        /// Parses text as newType, or as the current type when none is given, and reports failure
        /// by returning false instead of throwing. The entry's dataJson is not touched here;
        /// OnBeforeSerialize derives it again from data.
        /// </summary>
        public bool UpdateData(string dataJson, Type? newType = null)
        {
            newType ??= tipo;
            try
            {
                if (newType == null) throw new InvalidOperationException("the entry has no type to read the text as");
                // Parsed into a local first, so a failure leaves both the old type and the old
                // data. Blank text for a number does not fail: it stores null, and reads then get
                // their fallback.
                var parsed = DeserializeObject(dataJson, newType);
                tipo = newType;
                data = parsed;
                return true;
            }
            catch (Exception e)
            {
                Log.Error(Fmt("The data provided failed to be deserialized, expected type = {0}, provided json =\n{1}", tipo, dataJson));
                if (newType != tipo)
                    Log.Error(Fmt("also, new type was rejected, keeping the old type (and the old data). OldType = {0}, IntendedNewType = {1}", tipo, newType));
                Log.Error(Fmt("Exception -> {0}", e));
                return false;
            }
        }

        internal void OnBeforeSerialize()
        {
            // An untyped entry has only its text, which is left alone. A typed one is rewritten
            // from data, so an entry whose text never parsed is saved with empty text.
            if (tipo == null)
            {
                tipoStringificado = "";
                return;
            }
            tipoStringificado = TypeTag(tipo);
            dataJson = SerializeObject(data);
        }

        internal void OnAfterDeserialize()
        {
            if (string.IsNullOrEmpty(tipoStringificado))
            {
                tipo = null;
                data = null;
                return;
            }
            tipo = ResolveTypeTag(tipoStringificado);
            if (tipo == null)
            {
                Log.Error($"Config entry \"{id}\" has an unknown type \"{tipoStringificado}\"; it is kept as text and no variable can read it");
                // With the tag emptied the entry counts as untyped from here on: fetched text
                // replaces its text without parsing.
                tipoStringificado = "";
                data = null;
                return;
            }
            try
            {
                // Only the parse failures listed below are absorbed, so one malformed value costs
                // that entry its data and the rest of the store still loads.
                data = DeserializeObject(dataJson, tipo);
            }
            catch (Exception e) when (e is FormatException or JsonException or NotSupportedException)
            {
                Log.Error($"Config entry \"{id}\" holds \"{dataJson}\", which is not a {tipo}: {e.Message}; reads of it yield their fallback");
                data = null;
            }
        }
    }
}

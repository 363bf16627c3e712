using System.Globalization;
using System.Numerics;

namespace Zorbrawl.Game.Config;

/// <summary>
/// A tunable value with a key and a fallback. Reads go through the configuration store every time,
/// so a value fetched mid-session shows at the next read.
/// </summary>
[Serializable]
public abstract class ConfigVar
{
    /// <summary>When false the store is never consulted and the fallback is the value.</summary>
    public bool synchronize = true;
    /// <summary>The key in the store and of the remote parameter; empty means no key.</summary>
    public string currentId = "";
    public bool usingDynamicKey;

    public abstract override string ToString();
    public abstract void InitFallback(object value);
    public abstract string SerializeFallbackValue();

    /// <summary>The type of value this variable yields.</summary>
    public abstract Type ValueType { get; }

    public string Serialized => SerializeFallbackValue();

    public void SetGeneratedKey(string newKey)
    {
        currentId = newKey;
        usingDynamicKey = true;
    }

    /// <summary>Declares a variable: a fresh <typeparamref name="Z"/> with the key and the boxed fallback.</summary>
    public static Z Create<Z>(string defaultId, object defaultFallbackValue) where Z : ConfigVar, new()
    {
        var v = new Z { currentId = defaultId };
        v.InitFallback(defaultFallbackValue);
        return v;
    }
}

[Serializable]
public abstract class ConfigVar<T> : ConfigVar
{
    public T fallbackValue = default!;

    public override Type ValueType => typeof(T);

    public T Valor => !synchronize || string.IsNullOrEmpty(currentId) ? fallbackValue : ConfigData.Get(currentId, fallbackValue);

    public static implicit operator T(ConfigVar<T> v) => v.Valor;

    public override string ToString() => ConfigData.SerializeObject(Valor);

    public override void InitFallback(object value)
    {
        if (value is T t) { fallbackValue = t; return; }
        // A declaration may write 100 for a float variable: numbers are widened or narrowed here, once.
        if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(typeof(T)))
        {
            fallbackValue = (T)Convert.ChangeType(value, typeof(T), CultureInfo.InvariantCulture);
            return;
        }
        throw new InvalidCastException($"Fallback {value} ({value?.GetType()}) does not fit a {GetType().Name} of {typeof(T)}");
    }

    public override string SerializeFallbackValue() => ConfigData.SerializeObject(fallbackValue);
}

[Serializable] public sealed class ConfigBool : ConfigVar<bool> { }
[Serializable] public sealed class ConfigInt : ConfigVar<int> { }
[Serializable] public sealed class ConfigFloat : ConfigVar<float> { }
[Serializable] public sealed class ConfigString : ConfigVar<string> { }
[Serializable] public sealed class ConfigLong : ConfigVar<long> { }
[Serializable] public sealed class ConfigDouble : ConfigVar<double> { }
[Serializable] public sealed class ConfigVector2 : ConfigVar<Vector2> { }
[Serializable] public sealed class ConfigVector3 : ConfigVar<Vector3> { }
[Serializable] public sealed class ConfigStringArray : ConfigVar<string[]> { }
[Serializable] public sealed class ConfigIntArray : ConfigVar<int[]> { }
[Serializable] public sealed class ConfigLongArray : ConfigVar<long[]> { }
[Serializable] public sealed class ConfigFloatArray : ConfigVar<float[]> { }
[Serializable] public sealed class ConfigDoubleArray : ConfigVar<double[]> { }

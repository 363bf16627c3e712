namespace Zorbrawl.Engine;

/// <summary>
/// A GLSL 330 fragment program (with an optional vertex program) known by name. A vertex program keeps
/// each vertex where the engine put it (window pixels through "mvp"): the windowed device leaves draws
/// that show nothing (wholly off the window, or within less than a pixel) out of the first frame.
/// </summary>
public sealed class Shader
{
    public string Name { get; }
    public string? VertexSource { get; }
    public string FragmentSource { get; }
    public object? DeviceHandle { get; set; }
    public bool Failed { get; set; }

    public Shader(string name, string fragmentSource, string? vertexSource = null)
    {
        Name = name; FragmentSource = fragmentSource; VertexSource = vertexSource;
    }
}

/// <summary>
/// A shader with named float and colour parameters. Copy it (<c>new Material(template)</c>) to give
/// one object its own parameters. <see cref="Version"/> changes with every write, so the device knows
/// to flush and re-apply.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    public Shader? shader { get; set; }
    public string name { get; set; }
    public int Version { get; private set; }
    public Texture2D? mainTexture { get; set; }

    public Material(Shader? shader, string name = "material") { this.shader = shader; this.name = name; }

    public Material(Material template)
    {
        shader = template.shader; name = template.name; mainTexture = template.mainTexture;
        foreach (var kv in template.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in template.colors) colors[kv.Key] = kv.Value;
    }

    public void SetFloat(string key, float value)
    {
        if (floats.TryGetValue(key, out var old) && old == value) return;
        floats[key] = value; Version++;
    }

    public float GetFloat(string key) => floats.TryGetValue(key, out var v) ? v : 0f;
    public bool HasFloat(string key) => floats.ContainsKey(key);

    public void SetColor(string key, Color value)
    {
        if (colors.TryGetValue(key, out var old) && old == value) return;
        colors[key] = value; Version++;
    }

    public Color GetColor(string key) => colors.TryGetValue(key, out var v) ? v : Color.white;
    public bool HasColor(string key) => colors.ContainsKey(key);

    // Concrete tables so the device can walk them without boxing an enumerator.
    internal Dictionary<string, float> FloatTable => floats;
    internal Dictionary<string, Color> ColorTable => colors;
    public IReadOnlyDictionary<string, Color> Colors => colors;
}

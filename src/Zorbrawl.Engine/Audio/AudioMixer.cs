namespace Zorbrawl.Engine;

/// <summary>
/// A mixer: named exposed parameters, of which "Volume" (decibels) scales everything routed through it.
/// A mixer may itself feed a group of another mixer, whose gain then multiplies in.
/// </summary>
public sealed class AudioMixer
{
    public const string VolumeParameter = "Volume";
    /// <summary>At or below this level a mixer is silent.</summary>
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;

    private readonly Dictionary<string, float> exposed = new(StringComparer.Ordinal) { [VolumeParameter] = 0f };
    private AudioMixerGroup? output;
    private float volumeGain = 1f;

    public string name { get; set; }
    /// <summary>The mixer's root group; sources route here unless given a sub-group.</summary>
    public AudioMixerGroup Master { get; }

    public AudioMixer(string name)
    {
        this.name = name;
        Master = new AudioMixerGroup(this, name, null);
    }

    /// <summary>Where this mixer's output goes (a group of a parent mixer), or null for the speakers.</summary>
    public AudioMixerGroup? outputAudioMixerGroup
    {
        get => output;
        set
        {
            for (var g = value; g != null; g = g.audioMixer.output)
                if (g.audioMixer == this) throw new ArgumentException($"Routing mixer \"{name}\" into \"{value!.name}\" would make a loop");
            output = value;
        }
    }

    public AudioMixerGroup CreateGroup(string groupName, AudioMixerGroup? parent = null)
    {
        if (parent != null && parent.audioMixer != this) throw new ArgumentException("the parent group belongs to another mixer");
        return new AudioMixerGroup(this, groupName, parent ?? Master);
    }

    /// <summary>Sets an exposed parameter; false when no parameter has that name or the value is not a number.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!exposed.ContainsKey(parameter) || float.IsNaN(value)) return false;
        if (parameter == VolumeParameter)
        {
            value = Math.Clamp(value, MinDecibels, MaxDecibels);
            volumeGain = DecibelsToGain(value);
        }
        exposed[parameter] = value;
        return true;
    }

    public bool GetFloat(string parameter, out float value) => exposed.TryGetValue(parameter, out value);

    /// <summary>Linear gain of this mixer including the mixers it feeds.</summary>
    public float Gain => volumeGain * (output?.Gain ?? 1f);

    public static float DecibelsToGain(float db) => db <= MinDecibels ? 0f : MathF.Pow(10f, db / 20f);

    public override string ToString() => name;
}

/// <summary>An output of a mixer that sources route to. Its volume is its mixer's, so the parameters live on the mixer.</summary>
public sealed class AudioMixerGroup
{
    public string name { get; set; }
    public AudioMixer audioMixer { get; }
    public AudioMixerGroup? parent { get; }

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
    }

    public bool SetFloat(string parameter, float value) => audioMixer.SetFloat(parameter, value);
    public bool GetFloat(string parameter, out float value) => audioMixer.GetFloat(parameter, out value);

    /// <summary>Linear gain applied to sources routed here.</summary>
    public float Gain => audioMixer.Gain;

    public override string ToString() => audioMixer.name == name ? name : audioMixer.name + "/" + name;
}

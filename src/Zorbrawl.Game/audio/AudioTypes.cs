namespace Zorbrawl.Game.Audio;

/// <summary>The mixer group a sound plays through.</summary>
public enum AudioGroup
{
    SFX = 0,
    Music = 1,
    Voice = 2,
}

/// <summary>How long a clip's loaded data stays in memory.</summary>
public enum AudioLoadType
{
    /// <summary>Loaded on first play, kept until everything is unloaded.</summary>
    Normal = 0,
    /// <summary>Loaded when the library is enabled, never released.</summary>
    Permanent = 1,
    /// <summary>
    /// Loaded on first play, released as soon as no voice plays it, unless the screen standing keeps it
    /// (<see cref="AudioLibrary.KeepForScene"/>: the round's voice lines), then released when that screen goes.
    /// </summary>
    Trashable = 2,
}

/// <summary>Marks a text field as an audio id, for the authoring tools. No run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AudioStringAttribute : Attribute;

/// <summary>Marks a text field as a clip resource path, for the authoring tools. No run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AudioClipPathAsStringAttribute : Attribute
{
    /// <summary>Ask for the whole path rather than the file name.</summary>
    public bool incluirTodoElPath;

    public AudioClipPathAsStringAttribute(bool incluirTodoElPath = false) { this.incluirTodoElPath = incluirTodoElPath; }
}

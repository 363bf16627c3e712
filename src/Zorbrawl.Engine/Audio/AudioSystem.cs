namespace Zorbrawl.Engine;

/// <summary>The sound device seen by the engine. (Filled in by the audio work.)</summary>
public interface IAudioOutput : IDisposable
{
    bool IsSilent { get; }
}

public sealed class SilentAudioOutput : IAudioOutput
{
    public bool IsSilent => true;
    public void Dispose() { }
}

/// <summary>Sources, mixers and voices. (Filled in by the audio work.)</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly Engine engine;
    public IAudioOutput Output { get; }
    internal AudioSystem(Engine engine, IAudioOutput output) { this.engine = engine; Output = output; }
    internal void Tick() { }
    public void Dispose() => Output.Dispose();
}

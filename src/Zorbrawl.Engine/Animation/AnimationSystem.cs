namespace Zorbrawl.Engine;

/// <summary>
/// Advances every active, enabled animator once per frame, after routines and before LateUpdate.
/// Animators switched off during the walk leave a hole that is closed afterwards, so the walk never allocates.
/// </summary>
public sealed class AnimationSystem
{
    private readonly GameEngine engine;
    private readonly List<Animator?> animators = new();
    private bool holes;

    internal AnimationSystem(GameEngine engine) { this.engine = engine; }

    /// <summary>Animators currently advanced each frame.</summary>
    public int ActiveCount { get; private set; }

    internal void Register(Animator a)
    {
        if (a.SystemIndex >= 0) return;
        a.SystemIndex = animators.Count;
        animators.Add(a);
        ActiveCount++;
    }

    internal void Unregister(Animator a)
    {
        int i = a.SystemIndex;
        if (i < 0) return;
        a.SystemIndex = -1;
        if (i < animators.Count && animators[i] == a) animators[i] = null;
        holes = true;
        ActiveCount--;
    }

    internal void Tick()
    {
        var time = engine.Time;
        // Animators switched on during the walk start next frame.
        int n = animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a is null) continue;
            try { a.Advance(time); }
            catch (Exception e) when (e is not EngineException) { engine.ReportException(e, $"Animator on \"{a.name}\""); }
        }
        if (holes) Compact();
    }

    private void Compact()
    {
        holes = false;
        int w = 0;
        for (int r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a is null) continue;
            a.SystemIndex = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
    }
}

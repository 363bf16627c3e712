using Zorbrawl.Engine;

namespace Zorbrawl.Game;

/// <summary>The bot of one side: a few weighted coin flips per decision, on the clock of the game's settings.</summary>
public sealed class AI
{
    public const float PounceStamina = 30f;

    public Action<Thumb, Thumb>? callbackBegin;
    public Action<Thumb, Thumb>? callbackEnd;
    public float ai_reflex = 0.1f;
    public float ai_error = 0.1f;
    public float ai_amague = 0.1f;
    public Thumb my_thumb = null!;
    public Thumb other_thumb = null!;
    private float up_time;

    /// <summary>One bot step; <paramref name="ai_fuerza"/> is the bot side's stamina.</summary>
    public void Update(float ai_fuerza)
    {
        float now = Time.time;
        if (now <= up_time) return;
        up_time = now + Settings.Instance.ai_clock_speed;

        // The branches below follow the states as they were before this step's release.
        bool pinning = my_thumb.State == ThumbStates.THUMB_OVER;
        bool opponentDown = other_thumb.State == ThumbStates.THUMB_DOWN;

        if (Draw() < (pinning ? ai_error : ai_amague)) callbackEnd?.Invoke(my_thumb, other_thumb);

        if (ai_fuerza > PounceStamina && opponentDown)
        {
            if (Draw() < ai_reflex) { callbackBegin?.Invoke(my_thumb, other_thumb); return; }
        }
        if (opponentDown) return;
        if (Draw() < ai_amague) callbackBegin?.Invoke(my_thumb, other_thumb);
    }

    /// <summary>A uniform draw in [0, 1) from the game's seeded source.</summary>
    private static float Draw() => (float)GameRandom.Source.NextDouble();
}

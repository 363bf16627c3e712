using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Services;

/// <summary>Analytics that answer at once and keep every event with its first parameter as text, integers included.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly List<(string name, string? value)> Events = new();
    public void CheckAndFixDependencies(Action<DependencyStatus> onAnswer) => onAnswer(DependencyStatus.Available);
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
        => Events.Add((name, parameters.Count == 0 ? null : parameters[0].Kind == AnalyticsValueKind.Integer ? parameters[0].Integer.ToString() : parameters[0].Text));
    public bool Flush(TimeSpan timeout) => true;
    public void Dispose() { }
}

/// <summary>A vibration motor that writes down what it is asked.</summary>
public sealed class RecordingHaptics : IHapticsDevice
{
    public readonly List<string> Calls = new();
    public bool CanVibrate => true;
    public void Haptic(HapticKind kind, bool fallbackToVibrate) => Calls.Add(kind.ToString());
    public void Vibrate(int milliseconds) => Calls.Add("start");
    public void Cancel() => Calls.Add("stop");
}

/// <summary>Small pictures for tests that only need a sprite to tell apart by name.</summary>
public static class TestPictures
{
    public static Sprite Pic(string name) => Sprite.Create(new Texture2D(new PixelImage(2, 2), name), 100, name);
}

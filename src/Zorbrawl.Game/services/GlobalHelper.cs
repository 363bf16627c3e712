using Zorbrawl.Engine;

namespace Zorbrawl.Game.Services;

/// <summary>
/// A host for routines started from static code (the ad retries, the house-ad stand-in). Made on
/// first use and kept alive across scene loads, so a waiting routine is never cut short by a screen change.
/// </summary>
public sealed class GlobalHelper : Behaviour
{
    private static GlobalHelper? m_isntance;

    static GlobalHelper() => StaticState.Register(() => m_isntance = null);

    public static GlobalHelper Instance
    {
        get
        {
            var current = m_isntance;
            // A host left over from another engine (tests build a fresh one each) or destroyed is replaced.
            if (current == null || current.IsDestroyed || current.gameObject.IsDestroyed || current.gameObject.Engine != GameEngine.Current)
            {
                var go = new GameObject("GlobalHelper");
                GameObject.DontDestroyOnLoad(go);
                current = m_isntance = go.AddComponent<GlobalHelper>();
            }
            return current;
        }
    }
}

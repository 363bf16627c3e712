// Minimal stand-ins for the pieces the round talks to that have not landed yet (thumb actor, HUD,
// effects, backdrops, match spine). Each keeps only the names and the
// behaviour the round's rules read, so the round compiles and is tested now; each goes away when
// the real type lands.
using System.Collections;
using Zorbrawl.Engine;

namespace Zorbrawl.Engine
{
    public static class Input
    {
        /// <summary>
        /// Reading the flag does not clear it; it keeps the last value written.
        /// </summary>
        public static bool BackPressed;
    }
}

namespace Zorbrawl.Game
{
    public static class ThumbStates
    {
        public const string THUMB_UP = "thumb_up";
        public const string THUMB_DOWN = "thumb_down";
        public const string THUMB_OVER = "thumb_over";
        public const string THUMB_UNDER = "thumb_under";
        public const string THUMB_WIN = "thumb_win";
        public const string THUMB_LOSE = "thumb_lose";
    }

    public sealed class Skin
    {
        public string id = "";
        public string DisplayName => "skin_" + id;
    }

    /// <summary>
    /// Keeps what it was told in plain fields and draws nothing, so a test can read back the
    /// animations in call order, the skin, the AI switch and the darkness.
    /// </summary>
    public sealed class Thumb : Behaviour
    {
        public bool try_to_up;
        public string State { get; set; } = ThumbStates.THUMB_UP;
        public readonly List<string> Animations = new();
        public Skin? DressedIn;
        public bool Wire;
        public float Dark = 1;
        public void SetAnimation(string name) => Animations.Add(name);
        public void SetSkin(Skin? skin) => DressedIn = skin;
        public void SetAI(bool bot) => Wire = bot;
        public void SetDark(float v) => Dark = v;
    }

    public sealed class Hands : Behaviour
    {
        public bool animate = true;
    }

    public enum ZorGameMode { Classic = 0, OneHit = 1, Tournament = 2 }

    public sealed class Player
    {
        public Skin? skin;
        public bool is_bot;
        public int max_combo;
        public int first_hits;
    }

    /// <summary>
    /// The winner is held as the Player object itself, and the victory counts below depend on that
    /// identity.
    /// </summary>
    public readonly record struct RoundResult(bool perfect, Player winner);

    public sealed class ZorMatch
    {
        public Player? PlayerLeft;
        public Player? PlayerRight;
        public List<RoundResult>? results;
        public ZorGameMode mode;
        /// <summary>
        /// Counts by reference, so replacing PlayerLeft after a round would drop the victories
        /// already won. Without a results list the count is 0.
        /// </summary>
        public int VictoriesLeft => results?.Count(r => ReferenceEquals(r.winner, PlayerLeft)) ?? 0;
        public int VictoriesRight => results?.Count(r => ReferenceEquals(r.winner, PlayerRight)) ?? 0;
        /// <summary>
        /// Null while neither side has two victories, as at one each. RoundEnd uses that null to
        /// tell that another round is due.
        /// </summary>
        public Player? Winner => VictoriesLeft >= 2 ? PlayerLeft : VictoriesRight >= 2 ? PlayerRight : null;
    }

    public sealed class SkinManager
    {
        /// <summary>
        /// There is no catalogue here, so callers must cope with a null manager.
        /// </summary>
        public static SkinManager? Instance => null;
        public Skin? GetSkinById(string? id) => null;
    }

    public static class GameManager
    {
        public const string SceneRound = "Round";
        public const string SceneThumbSelection = "ThumbSelection";
        public const string SceneTournamentPositions = "TournamentPositions";
        private static ZorMatch? m_match;
        public static ZorScreen? current_screen;
        /// <summary>
        /// Registers a reset that drops both the match and the screen, so the next test starts
        /// without them.
        /// </summary>
        static GameManager() => StaticState.Register(() => { m_match = null; current_screen = null; });
        /// <summary>
        /// Made on first use, and again after a reset, so callers never get null; a new match has
        /// no players and no results list yet.
        /// </summary>
        public static ZorMatch Match => m_match ??= new ZorMatch();
        /// <summary>
        /// Gives null when the current screen is of another type, as well as when there is none.
        /// </summary>
        public static T? GetCurrentScreen<T>() where T : ZorScreen => current_screen as T;
        /// <summary>
        /// Without a winner "Round" loads again and the results stay, so the next round adds to
        /// them. With one, the mode picks between the standings and the thumb selection.
        /// </summary>
        public static void RoundEnd() => SceneManager.LoadScene(Match.Winner != null
            ? (Match.mode == ZorGameMode.Tournament ? "TournamentPositions" : "ThumbSelection") : "Round");
        /// <summary>
        /// Starts a new match with the same players: the results are replaced before the load, so
        /// the round opens at nil all.
        /// </summary>
        public static void GoToRoundScreen() { Match.results = new(); SceneManager.LoadScene("Round"); }
        public static void GoToThumbSelectionScreen() => SceneManager.LoadScene("ThumbSelection");
    }

    public abstract class ZorScreen : Behaviour
    {
        /// <summary>
        /// The screen that woke last is the current one. A subclass that overrides Awake must call
        /// this base method to be found.
        /// </summary>
        protected internal override void Awake() => GameManager.current_screen = this;
        /// <summary>
        /// Ends on its first step, so a routine that waits for the zoom goes straight on.
        /// </summary>
        public IEnumerator ZoomIn() { yield break; }
    }

    public sealed class TouchZone : Behaviour
    {
        public Action<Thumb, Thumb>? callbackBegin;
        public Action<Thumb, Thumb>? callbackEnd;
        public Thumb? my_thumb;
        public Thumb? other_thumb;
        public bool ready;
        /// <summary>
        /// A press is dropped without error while the zone is not ready or has no callback. Both
        /// thumbs must be set before the zone is made ready, since they are passed on unchecked.
        /// </summary>
        public void Press() { if (ready && callbackBegin != null) callbackBegin(my_thumb!, other_thumb!); }
        public void Release() { if (ready && callbackEnd != null) callbackEnd(my_thumb!, other_thumb!); }
    }

    public sealed class InputManager
    {
        private static bool allow_input = true;
        /// <summary>
        /// A test that leaves a screen can end with input locked; the reset opens it again for the
        /// next one.
        /// </summary>
        static InputManager() => StaticState.Register(() => allow_input = true);
        public static bool Allow_input { get => allow_input; set => allow_input = value; }
    }

    public sealed class Transition
    {
        public static readonly List<string> Calls = new();
        /// <summary>
        /// The list is emptied, not replaced, so a reference held by a test stays valid.
        /// </summary>
        static Transition() => StaticState.Register(Calls.Clear);
        /// <summary>
        /// Runs the callback inside the call, so whatever follows a cover happens before Cover
        /// returns.
        /// </summary>
        public static Routine? Cover(Action? onFinish = null) { Calls.Add("cover"); onFinish?.Invoke(); return null; }
        /// <summary>
        /// The callback is posted to the main thread's queue and so comes after this call has
        /// returned, unlike the one in Cover.
        /// </summary>
        public static Routine? Uncover(Action? onFinish = null) { Calls.Add("uncover"); if (onFinish != null) MainThread.Post(onFinish); return null; }
        /// <summary>
        /// The invariant culture keeps the text the same on every machine, such as "flash 0.2" with
        /// a point.
        /// </summary>
        public static Routine? Flash(float dur = 0.2f) { Calls.Add("flash " + dur.ToString(System.Globalization.CultureInfo.InvariantCulture)); return null; }
    }

    public sealed class ThumbEnergyBar : Behaviour
    {
        private float energy, stamina;
        public float max_energy => 100f;
        public float max_stamina => 100f;
        public string Skinname = "";
        /// <summary>
        /// Values are held between 0 and 100: setting 120 stores 100 and setting -5 stores 0. A new
        /// bar starts at 0 until something fills it.
        /// </summary>
        public float CurrentEnergy { get => energy; set => energy = Mathf.Clamp(value, 0, max_energy); }
        public float CurrentStamina { get => stamina; set => stamina = Mathf.Clamp(value, 0, max_stamina); }
    }

    public sealed class ThumbVictoriesCounter : Behaviour
    {
        public enum VictoryState { empty = 0, victory = 1, perfect = 2 }
        public List<VictoryState> results = new();
        public int CrackLevel;
        public List<VictoryState> Shown = new();
        /// <summary>
        /// Takes a copy, so later changes to results do not show until this is called again.
        /// </summary>
        public void UpdateValues() => Shown = results.ToList();
    }

    public sealed class HitCounter : Behaviour
    {
        public Thumb thumb = null!;
        public Player player = null!;
        public readonly List<Thumb> Hits = new();
        /// <summary>
        /// Notes the thumb only; the player's own counters are not raised.
        /// </summary>
        public void AddHit(Thumb t) => Hits.Add(t);
    }

    public enum IntroMessage { ROUND_1 = 0, ROUND_2 = 1, ROUND_3 = 2, FIGHT = 3, KO = 4 }

    public sealed class TextAnimation : Behaviour
    {
        public readonly List<(IntroMessage msg, float at)> Shown = new();
        /// <summary>
        /// Stores the game time with each message, so both the order and the spacing of captions
        /// can be checked.
        /// </summary>
        public void ShowMessage(IntroMessage m) => Shown.Add((m, Time.time));
    }

    public sealed class Shake : Behaviour
    {
        public int Count;
        /// <summary>
        /// As an iterator its body runs only when the routine is stepped, so Count tells how many
        /// shakes were really started, not how often the method was called.
        /// </summary>
        public IEnumerator DoShake(float amp = 0.2f, float duration = 0.5f) { Count++; yield break; }
    }

    public sealed class Shine : Behaviour
    {
        public int Count;
        public IEnumerator DoAnimation() { Count++; yield break; }
    }

    public sealed class KOStars : Behaviour
    {
        /// <summary>
        /// Three states: null until the stars are shown, then true for the left side and false for
        /// the right.
        /// </summary>
        public bool? ShownLeft;
        public void Show(bool left) => ShownLeft = left;
    }

    public sealed class BackgroundRenderer : Behaviour
    {
        /// <summary>
        /// Gives back the one backdrop or builds it on first use. The root is kept across scene
        /// loads, so rounds share it and its zoom child.
        /// </summary>
        public static BackgroundRenderer EnsureInstance()
        {
            if (Instance != null) return Instance;
            var root = new GameObject("Background");
            GameObject.DontDestroyOnLoad(root);
            var r = root.AddComponent<BackgroundRenderer>();
            r.child = new GameObject("BackgroundZoom", root.transform);
            return Instance = r;
        }
        public static BackgroundRenderer? Instance { get; set; }
        /// <summary>
        /// Forgets the backdrop on a reset, so the next EnsureInstance builds a new one.
        /// </summary>
        static BackgroundRenderer() => StaticState.Register(() => Instance = null);
        public GameObject? child;
        public int Solved;
        /// <summary>
        /// Only counts the calls; no backdrop is picked.
        /// </summary>
        public void SolveRandom() => Solved++;
    }

}

using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Ui;

using Zorbrawl.Game.Core;

/// <summary>
/// Keyboard and gamepad use of every screen. Arrows / D-pad move a focus between the buttons that would
/// take a pointer now, row by row as they stand on screen, Tab and Shift+Tab in reading order; an open
/// overlay (<see cref="OpenOverlay"/>) takes every key for itself. Enter, Space or pad A press the focused button through
/// its tap; Esc or pad B is back: it taps the background of the open pop-up, else runs the screen's back
/// action (<see cref="SetBackAction"/>). The ring is drawn only once a key or pad has been used; the mouse
/// hovering a button brightens it and moves the focus there. One instance lives across scene loads.
/// Where touch zones are enabled (the round) and no pop-up is open, the sides' keys and face buttons press
/// the players' virtual fingers instead; elsewhere they serve the menus.
/// </summary>
public sealed class UiFocus : Behaviour
{
    private static UiFocus? instance;
    private static readonly List<ZorButton> buttons = new();
    private static Behaviour? backOwner;
    private static Action? backAction;
    /// <summary>While this answers true a screen drives the gamepads' D-pads and face buttons itself (one pad per side).</summary>
    public static Func<bool>? PadsClaimed;
    /// <summary>While this answers true Space and pad A are a screen's play (a flap), not a press of the focused button; Enter still presses.</summary>
    public static Func<bool>? PlayKeysClaimed;
    /// <summary>While this answers true a screen reads every key and button itself (waiting for one to bind): focus keys do nothing.</summary>
    public static Func<bool>? KeysClaimed;

    static UiFocus() => StaticState.Register(() => { instance = null; buttons.Clear(); backOwner = null; backAction = null; PadsClaimed = null; PlayKeysClaimed = null; KeysClaimed = null; overlays.Clear(); });

    /// <summary>An overlay that owns the keys and pads while it is open, and the focus the screen had before it.</summary>
    private sealed record Overlay(Behaviour Owner, Action Back, Action? Confirm, ZorButton? FocusBefore, bool RingBefore);
    private static readonly List<Overlay> overlays = new();

    private ZorButton? focused;
    private ZorButton? hovered;
    private Color hoverBase, hoverLit;
    private bool ringShown;
    private Image? ring;
    private Canvas? ringCanvas;
    private float ringTime;

    public static UiFocus? Instance => instance != null && !instance.IsDestroyed ? instance : null;
    /// <summary>The focused button (drawn or not), or null.</summary>
    public ZorButton? Focused => focused != null && !focused.IsDestroyed ? focused : null;
    /// <summary>The ring is on screen: a key or pad has been used since the last mouse press.</summary>
    public bool RingShown => ringShown;

    /// <summary>Creates the one instance (kept across scene loads) and gates the virtual fingers.</summary>
    public static UiFocus Ensure()
    {
        if (Instance != null) return instance!;
        var go = GameObject.CreateUI("UiFocus");
        GameObject.DontDestroyOnLoad(go);
        instance = go.AddComponent<UiFocus>();
        GameEngine.Current.Input.VirtualFingersGate = VirtualFingersWanted;
        return instance;
    }

    /// <summary>Sides' keys press fingers only where a touch zone listens and no pop-up holds the screen.</summary>
    public static bool VirtualFingersWanted() => TouchZone.EnabledCount > 0 && !PopUpMovement.AnyOpen && !OverlayOpen;

    /// <summary>What Esc / pad B does on this screen when no pop-up is open; dropped when <paramref name="owner"/> goes.</summary>
    public static void SetBackAction(Behaviour owner, Action back)
    {
        backOwner = owner;
        backAction = back;
    }

    public static void ClearBackAction(Behaviour owner)
    {
        if (backOwner != owner) return;
        backOwner = null;
        backAction = null;
    }

    /// <summary>
    /// While <paramref name="owner"/> is alive and active, keys and pads act on it alone: Esc, pad B and pad
    /// Start run <paramref name="back"/>, Enter, Space and pad A run <paramref name="confirm"/> (or press the
    /// focused button inside it), and nothing reaches the screen below. The focus comes back where it was
    /// when the overlay goes.
    /// </summary>
    public static void OpenOverlay(Behaviour owner, Action back, Action? confirm = null)
    {
        CloseOverlay(owner);
        var me = Instance;
        overlays.Add(new Overlay(owner, back, confirm, me?.Focused, me?.ringShown ?? false));
    }

    public static void CloseOverlay(Behaviour owner)
    {
        for (int i = overlays.Count - 1; i >= 0; i--)
            if (overlays[i].Owner == owner) { Restore(overlays[i]); overlays.RemoveAt(i); }
    }

    /// <summary>The overlay on top that owns the keys now, dropping any that went away.</summary>
    private static Overlay? TopOverlay()
    {
        for (int i = overlays.Count - 1; i >= 0; i--)
        {
            var o = overlays[i];
            if (o.Owner.IsDestroyed)
            {
                if (i == overlays.Count - 1) Restore(o);
                overlays.RemoveAt(i);
                continue;
            }
            if (o.Owner.gameObject.activeInHierarchy) return o;
        }
        return null;
    }

    private static void Restore(Overlay o)
    {
        var me = Instance;
        if (me == null || o.FocusBefore == null || o.FocusBefore.IsDestroyed) return;
        me.focused = o.FocusBefore;
        me.ringShown = o.RingBefore;
    }

    /// <summary>An overlay holds the keys and pads now.</summary>
    public static bool OverlayOpen => TopOverlay() != null;

    internal static void Register(ZorButton b) => buttons.Add(b);
    internal static void Unregister(ZorButton b) => buttons.Remove(b);

    /// <summary>Buttons enabled now, in the order they were enabled.</summary>
    public static IReadOnlyList<ZorButton> Buttons => buttons;

    protected override void Awake()
    {
        ringCanvas = gameObject.AddComponent<Canvas>();
        ringCanvas.sortingOrder = 1000;
        var go = GameObject.CreateUI("FocusRing", transform);
        ring = go.AddComponent<Image>();
        ring.sprite = UiSprites.Get(UiSprites.Focus);
        ring.type = Image.Type.Sliced;
        ring.raycastTarget = false;
        ring.enabled = false;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- what can take focus ----

    /// <summary>The button's rectangle on screen (pixels, bottom-left origin), from its corners as drawn.</summary>
    public static Rect ScreenRect(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)), y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Whether a pointer pressed at the element's centre would reach it now: it is active, shown, input is
    /// allowed on its canvas and nothing covers it.
    /// </summary>
    public static bool WouldReceivePointer(GameObject go, out Vector2 centre)
    {
        centre = default;
        if (go.IsDestroyed || !go.activeInHierarchy || go.transform is not RectTransform rt) return false;
        var r = ScreenRect(rt);
        if (r.width < 1f || r.height < 1f) return false;
        centre = r.center;
        var hit = GameEngine.Current.Pointers.Raycast(centre);
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t.gameObject == go) return true;
        return false;
    }

    /// <summary>A button focus may land on now.</summary>
    public static bool CanFocus(ZorButton b, out Vector2 centre)
    {
        centre = default;
        return b != null && !b.IsDestroyed && b.focusable && b.isActiveAndEnabled && !b.IsHidden && WouldReceivePointer(b.gameObject, out centre);
    }

    /// <summary>
    /// The nearest focusable button from <paramref name="from"/> in direction <paramref name="dir"/> (screen
    /// axes, y up), scored by the distance along the direction plus twice the sideways offset: first among
    /// those within 45° of the direction, else among all ahead of it.
    /// </summary>
    public static ZorButton? Nearest(Vector2 from, Vector2 dir, ZorButton? except)
        => Nearest(from, dir, except, cone: true) ?? Nearest(from, dir, except, cone: false);

    /// <summary>
    /// Where an arrow goes from <paramref name="current"/>, row by row as a grid of controls reads: up or
    /// down lands in the nearest row past the button's edge, on its member closest sideways; left or right
    /// stays in the button's own row (what shares its height), and at the row's end it stays put. Where no
    /// row lies past the edge, the nearest button ahead by <see cref="Nearest(Vector2, Vector2, ZorButton?)"/>.
    /// </summary>
    public static ZorButton? Neighbour(ZorButton current, Vector2 dir)
    {
        if (!CanFocus(current, out var from)) return null;
        var rect = ScreenRect((RectTransform)current.transform);
        bool vertical = dir.Y != 0;
        // Half the button's extent along the move: a neighbour's centre lies past the button's edge.
        float edge = vertical ? rect.height * 0.5f : rect.width * 0.5f;
        ZorButton? best = null;
        float bestAlong = float.MaxValue, bestSide = float.MaxValue, rowAlong = float.MaxValue, rowTolerance = 0f;
        if (vertical)
        {
            // The nearest row first: the least distance along, then everything within half a button of it.
            for (int i = 0; i < buttons.Count; i++)
            {
                var b = buttons[i];
                if (b == current || !CanFocus(b, out var c)) continue;
                float along = Vector2.Dot(c - from, dir);
                if (along <= edge || along >= rowAlong) continue;
                rowAlong = along;
                rowTolerance = ScreenRect((RectTransform)b.transform).height * 0.5f;
            }
            if (rowAlong == float.MaxValue) return Nearest(from, dir, current);
        }
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b == current || !CanFocus(b, out var c)) continue;
            var d = c - from;
            float along = Vector2.Dot(d, dir), side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (along <= edge) continue;
            if (vertical && along > rowAlong + rowTolerance) continue;
            if (!vertical)
            {
                // Same row: the two spans of height overlap.
                var r = ScreenRect((RectTransform)b.transform);
                if (r.yMax <= rect.yMin || r.yMin >= rect.yMax) continue;
            }
            bool better = vertical ? side < bestSide || (side == bestSide && along < bestAlong) : along < bestAlong || (along == bestAlong && side < bestSide);
            if (!better) continue;
            best = b;
            bestAlong = along;
            bestSide = side;
        }
        return best;
    }

    private static ZorButton? Nearest(Vector2 from, Vector2 dir, ZorButton? except, bool cone)
    {
        ZorButton? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b == except || !CanFocus(b, out var c)) continue;
            var d = c - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (cone && side > along) continue;
            float score = along + 2f * side;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    /// <summary>The button focus starts on: a preferred one that can be reached, else the one nearest the screen's centre.</summary>
    public static ZorButton? Default()
    {
        for (int i = buttons.Count - 1; i >= 0; i--)
            if (buttons[i].preferredFocus && CanFocus(buttons[i], out _)) return buttons[i];
        var d = GameEngine.Current.Render.Device;
        var mid = new Vector2(d.Width * 0.5f, d.Height * 0.5f);
        ZorButton? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!CanFocus(b, out var c)) continue;
            float dd = Vector2.DistanceSquared(c, mid);
            if (dd < bestD) { bestD = dd; best = b; }
        }
        return best;
    }

    // ---- each frame ----

    protected override void Update()
    {
        var input = GameEngine.Current.Input;
        UpdateHover();
        if (input.GetMouseButtonDown(0)) ringShown = false;
        if (KeysClaimed?.Invoke() == true) { heldDir = default; DrawRing(); return; }
        var overlay = TopOverlay();
        if (overlay != null && BackKey(input, padFaces: true))
        {
            // The overlay's way out, even while one of its fields is being typed in.
            ringShown = true;
            overlay.Back();
            DrawRing();
            return;
        }
        if (UiTextField.Editing != null || UiTextField.EditedThisFrame) { DrawRing(); return; }

        bool pads = PadsClaimed?.Invoke() != true;
        bool padFaces = pads && !VirtualFingersWanted();
        Vector2 dir = default;
        if (input.GetKeyDown(Key.Up) || (pads && PadDown(input, GamepadButton.DpadUp))) dir = new Vector2(0, 1);
        else if (input.GetKeyDown(Key.Down) || (pads && PadDown(input, GamepadButton.DpadDown))) dir = new Vector2(0, -1);
        else if (input.GetKeyDown(Key.Left) || (pads && PadDown(input, GamepadButton.DpadLeft))) dir = new Vector2(-1, 0);
        else if (input.GetKeyDown(Key.Right) || (pads && PadDown(input, GamepadButton.DpadRight))) dir = new Vector2(1, 0);
        else if (pads) dir = StickDown(input);
        dir = Repeat(input, dir, pads);
        bool playKeys = PlayKeysClaimed?.Invoke() == true;
        bool press = input.GetKeyDown(Key.Enter) || (!playKeys && (input.GetKeyDown(Key.Space) || (padFaces && PadDown(input, GamepadButton.FaceDown))));
        bool back = BackKey(input, padFaces);

        // A player's key pressing a thumb is play, not menu use: the ring waits for the next menu key.
        if (SidePressed(input)) ringShown = false;
        // An overlay with a confirm of its own has nothing to move between; the screen below is not its.
        if (dir != default && overlay?.Confirm == null) Move(dir);
        if (input.GetKeyDown(Key.Tab) && overlay?.Confirm == null)
            Cycle(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1);
        if (overlay != null)
        {
            if (press)
            {
                if (overlay.Confirm != null) overlay.Confirm();
                else Press();
            }
            DrawRing();
            return;
        }
        if (press) Press();
        if (back)
        {
            // Back by key or pad is menu use: whatever it opens shows where the focus is.
            ringShown = true;
            Back();
        }
        DrawRing();
    }

    private static bool BackKey(InputState input, bool padFaces)
        => input.GetKeyDown(InputMap.Back) || PadDown(input, InputMap.BackButton) || (padFaces && PadDown(input, GamepadButton.FaceRight));

    public const float RepeatDelay = 0.45f, RepeatInterval = 0.12f;
    private Vector2 heldDir;
    private float heldFor;

    /// <summary>A direction held down moves again after a delay, then at a steady pace.</summary>
    private Vector2 Repeat(InputState input, Vector2 pressed, bool pads)
    {
        if (pressed != default) { heldDir = pressed; heldFor = 0; return pressed; }
        if (heldDir == default) return default;
        if (!Held(input, heldDir, pads)) { heldDir = default; return default; }
        float before = heldFor;
        heldFor += Time.unscaledDeltaTime;
        if (heldFor < RepeatDelay) return default;
        int a = before < RepeatDelay ? -1 : (int)((before - RepeatDelay) / RepeatInterval);
        int b = (int)((heldFor - RepeatDelay) / RepeatInterval);
        return b > a ? heldDir : default;
    }

    /// <summary>A left stick that leaned past its dead zone this frame (or swung to another direction): one step that way.</summary>
    private static Vector2 StickDown(InputState input)
    {
        for (int pad = 0; pad < RawInput.MaxGamepads; pad++)
        {
            var now = input.StickDirection(pad);
            if (now != default && now != input.StickDirection(pad, lastFrame: true)) return now;
        }
        return default;
    }

    private static bool StickHeld(InputState input, Vector2 d)
    {
        for (int pad = 0; pad < RawInput.MaxGamepads; pad++)
            if (input.StickDirection(pad) == d) return true;
        return false;
    }

    private static bool Held(InputState input, Vector2 d, bool pads)
    {
        if (pads && StickHeld(input, d)) return true;
        if (d.Y > 0) return input.GetKey(Key.Up) || (pads && PadHeld(input, GamepadButton.DpadUp));
        if (d.Y < 0) return input.GetKey(Key.Down) || (pads && PadHeld(input, GamepadButton.DpadDown));
        if (d.X < 0) return input.GetKey(Key.Left) || (pads && PadHeld(input, GamepadButton.DpadLeft));
        return input.GetKey(Key.Right) || (pads && PadHeld(input, GamepadButton.DpadRight));
    }

    private static bool SidePressed(InputState input)
    {
        if (!VirtualFingersWanted()) return false;
        for (int side = 0; side < 2; side++)
            if (input.SideKeyDown(side) || input.SidePadDown(side)) return true;
        return false;
    }

    private static bool PadHeld(InputState input, GamepadButton b) => input.GetGamepadButton(0, b) || input.GetGamepadButton(1, b);

    private static bool PadDown(InputState input, GamepadButton b) => input.GetGamepadButtonDown(0, b) || input.GetGamepadButtonDown(1, b);

    /// <summary>
    /// The first navigation key only shows the ring (on the default button when the focused one is gone):
    /// true when this key did that and should move nothing.
    /// </summary>
    private bool RevealRing(out ZorButton? current)
    {
        current = Focused;
        bool valid = current != null && CanFocus(current, out _);
        if (ringShown && valid) return false;
        ringShown = true;
        if (!valid) focused = Default();
        return true;
    }

    /// <summary>Moves the focus as an arrow key does; the first key only shows the ring where the focus is.</summary>
    public void Move(Vector2 dir)
    {
        if (RevealRing(out var current)) return;
        var next = Neighbour(current!, dir);
        if (next != null) focused = next;
    }

    private readonly List<(ZorButton b, Rect r)> order = new();

    /// <summary>
    /// Tab and Shift+Tab: the next or previous button in reading order (rows from the top, each from the
    /// left), round the end to the start; the first key only shows the ring where the focus is.
    /// </summary>
    public void Cycle(int step)
    {
        if (RevealRing(out var current)) return;
        order.Clear();
        for (int i = 0; i < buttons.Count; i++)
            if (CanFocus(buttons[i], out _)) order.Add((buttons[i], ScreenRect((RectTransform)buttons[i].transform)));
        if (order.Count < 2) return;
        order.Sort((a, b) => b.r.center.Y.CompareTo(a.r.center.Y));
        // A row is what lies within the height of its topmost button; each row reads from the left.
        for (int start = 0; start < order.Count;)
        {
            int end = start + 1;
            while (end < order.Count && order[end].r.center.Y >= order[start].r.yMin) end++;
            order.Sort(start, end - start, Comparer<(ZorButton b, Rect r)>.Create((a, b) => a.r.center.X.CompareTo(b.r.center.X)));
            start = end;
        }
        int at = order.FindIndex(e => e.b == current);
        focused = order[((at < 0 ? 0 : at + step) % order.Count + order.Count) % order.Count].b;
    }

    /// <summary>Presses the focused button through its tap, as Enter does; the first key only shows the ring.</summary>
    public void Press()
    {
        var current = Focused;
        if (!ringShown || current == null || !CanFocus(current, out _))
        {
            ringShown = true;
            if (current == null || !CanFocus(current, out _)) focused = Default();
            return;
        }
        current.Tap();
    }

    /// <summary>Back, as Esc does: closes an open overlay, else the topmost pop-up through its background, else the screen's back action.</summary>
    public void Back()
    {
        var overlay = TopOverlay();
        if (overlay != null)
        {
            overlay.Back();
            return;
        }
        var popUp = PopUpMovement.Topmost;
        if (popUp != null)
        {
            popUp.TapBackground();
            return;
        }
        if (backAction == null || backOwner == null || backOwner.IsDestroyed || !InputManager.Allow_input) return;
        backAction();
    }

    private void UpdateHover()
    {
        ZorButton? now = null;
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].IsHovered && buttons[i].focusable) { now = buttons[i]; break; }
        if (now == hovered) return;
        if (hovered != null && !hovered.IsDestroyed)
        {
            var img = hovered.ImageRenderer;
            if (img != null && img.color == hoverLit) img.color = hoverBase;
        }
        hovered = now;
        if (now == null) return;
        focused = now;
        var image = now.ImageRenderer;
        if (image == null) return;
        hoverBase = image.color;
        hoverLit = Color.Lerp(hoverBase, Color.white, 0.22f);
        hoverLit.a = hoverBase.a;
        image.color = hoverLit;
    }

    private List<ZorButton> preferredBefore = new(), preferredNow = new();

    /// <summary>A preferred button that has just come within reach (a panel's Resume, a screen's late Ready) takes the focus.</summary>
    private void FollowPreferred()
    {
        preferredNow.Clear();
        ZorButton? arrived = null;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.preferredFocus || !CanFocus(b, out _)) continue;
            preferredNow.Add(b);
            if (!preferredBefore.Contains(b)) arrived = b;
        }
        (preferredBefore, preferredNow) = (preferredNow, preferredBefore);
        if (arrived != null) focused = arrived;
    }

    private static readonly List<Graphic> ringParts = new();

    /// <summary>
    /// What the ring goes round: the button, grown over any shown part of it that overlaps its edge (the
    /// gift's countdown tag), so the ring never runs through a text. Parts wholly outside (a caption beside
    /// an icon) stay outside it.
    /// </summary>
    public static Rect RingRect(ZorButton button)
    {
        var own = ScreenRect((RectTransform)button.transform);
        float x0 = own.xMin, y0 = own.yMin, x1 = own.xMax, y1 = own.yMax;
        ringParts.Clear();
        button.gameObject.GetComponentsInChildren(ringParts);
        foreach (var g in ringParts)
        {
            if (g.gameObject == button.gameObject || !g.enabled || g.transform is not RectTransform rt) continue;
            var r = ScreenRect(rt);
            if (r.xMax <= own.xMin || r.xMin >= own.xMax || r.yMax <= own.yMin || r.yMin >= own.yMax) continue;
            x0 = MathF.Min(x0, r.xMin); y0 = MathF.Min(y0, r.yMin);
            x1 = MathF.Max(x1, r.xMax); y1 = MathF.Max(y1, r.yMax);
        }
        ringParts.Clear();
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private void DrawRing()
    {
        FollowPreferred();
        if (ring == null) return;
        var current = Focused;
        // A pop-up opened over the focus, or the focused button went away: the focus moves to what can be reached.
        if (ringShown && (current == null || !CanFocus(current, out _))) focused = current = Default();
        bool show = ringShown && current != null && current.isActiveAndEnabled && !current.IsHidden && current.gameObject.activeInHierarchy;
        ring.enabled = show;
        if (!show) return;
        var r = RingRect(current!);
        ringTime += Time.unscaledDeltaTime;
        float scale = GameEngine.Current.Render.Device.Height / UiKit.ReferenceResolution.Y;
        float pad = (10f + 3f * MathF.Sin(ringTime * 6f)) * scale;
        var rt = ring.rectTransform;
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), r.center, new Vector2(r.width + pad * 2, r.height + pad * 2));
        ring.pixelsPerUnitMultiplier = 1f / MathF.Max(0.25f, scale);
    }
}

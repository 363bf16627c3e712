/*
 * Lets the user fill the tournament line-up, writing every choice straight into
 * Tournament.t_players. Start puts one Player object both in a slot and at the same index of that
 * list, so later edits to slot.player need no copying back. Selecting is also how a slot joins:
 * OnSlotSelected calls Select, which adds a slot not yet taken, then refreshes the buttons and the
 * large preview. The add and remove handlers end in that same method, while the skin and bot
 * handlers edit the selected slot's player directly. The already_picked list records worn skins
 * and steers the random choice away from them.
 */
using System.Collections;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tournament;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>One entrant's place on the set-up screen.</summary>
public sealed class TournamentSlot : Behaviour
{
    public Text? player_name;
    public ThumbPreview? thumbPreview;
    public Image? background;
    public Player player = new() { is_bot = true };
    /// <summary>The user took this slot into the line-up; a slot not added enters as a bot dressed at random later.</summary>
    public bool added;

    public const string SilhouetteSkin = SkinManager.BLINKY;

    /// <summary>
    /// For an added slot this also sets the background to white, the highlight colour, so calling
    /// it on an unselected one makes it look selected until DesSelect runs. The branch for a slot
    /// not added leaves the background alone.
    /// </summary>
    public void UpdateSlot()
    {
        if (thumbPreview != null) thumbPreview.SetAI(added && player.is_bot);
        if (added)
        {
            thumbPreview?.SetSkin(player.skin);
            // Undoes the SetColor call of the other branch, which may have run on this preview
            // before the slot was added.
            thumbPreview?.RemoveColor();
            if (player_name != null) player_name.text = player.skin?.DisplayName ?? "";
            if (background != null) background.color = Color.white;
        }
        else
        {
            if (player_name != null) player_name.text = Localization.Get("cpu_tournament_player");
            thumbPreview?.SetSkin(SkinManager.Instance?.GetSkinById(SilhouetteSkin));
            thumbPreview?.SetColor(1);
        }
    }

    /// <summary>Takes the slot into the line-up as a person in a random unlocked skin nobody in <paramref name="exclude"/> wears, then highlights it.</summary>
    public void Select(List<Skin> exclude)
    {
        if (!added)
        {
            added = true;
            player.is_bot = false;
            player.skin = ScreenTournament.PickFreshSkin(exclude);
            UpdateSlot();
        }
        if (background != null) background.color = Color.white;
    }

    public void DesSelect()
    {
        if (background != null) background.color = Color.clear;
    }
}

/// <summary>
/// The tournament set-up: eight slots in bracket order, a panel to edit the selected entrant (skin,
/// person or bot), add and remove, then on to the intro.
/// </summary>
public sealed class ScreenTournament : TournamentScreen
{
    public ZorButton? add_button, remove_button, next_button, prev_button, bot_button, ready_button, home_button;
    public Text? preview_name;
    public ThumbPreview? thumbPreview;
    public TournamentSlot[] slots = Array.Empty<TournamentSlot>();
    public RectTransform? left_cont;
    public AnimationCurve left_cont_animation_curve = TournamentUi.Overshoot();
    public float left_cont_animation_duration = 0.3f;
    public Sprite? botButtonPlayer, botButtonBot;
    public Image? bot_button_image;
    public float jump_duration = 0.25f;
    public AnimationCurve jump_curve = new(new Keyframe(0, 0), new Keyframe(0.35f, 0.018f), new Keyframe(1, 0));
    public float jump_amp = 10f;
    /// <summary>The large preview's resting scale; the bounce adds to it.</summary>
    public float jump_rest = 1f;

    private TournamentSlot? selected;
    /// <summary>
    /// A skin can stand here more than once, because cycling and the fallback in PickFreshSkin
    /// allow repeats. Remove drops a single entry, so the skin stays excluded while another
    /// wearer's entry remains.
    /// </summary>
    private List<Skin> already_picked = new();
    private Routine? jumpRoutine, unfoldRoutine;

    public TournamentSlot? Selected => selected;
    public IReadOnlyList<Skin> AlreadyPicked => already_picked;
    public int AddedCount { get { int n = 0; foreach (var s in slots) if (s.added) n++; return n; } }

    /// <summary>
    /// The order matters: t_players must be filled before TakeHumansFromSelection writes into it by
    /// index, and the slots are drawn before the first is selected. Selecting slot 0 adds it as a
    /// person if nobody took it, so the line-up starts with at least one entrant.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        Tournament.t_players = new List<Player>();
        GameManager.Match.ClearResults();
        already_picked = new List<Skin>();
        for (int i = 0; i < slots.Length; i++)
        {
            var p = new Player { is_bot = true };
            Tournament.t_players.Add(p);
            slots[i].player = p;
        }
        TakeHumansFromSelection();
        foreach (var s in slots) s.UpdateSlot();
        OnSlotSelected(slots[0]);
        UpdateButtons(animate: false);
    }

    /// <summary>People who chose their thumbs on the selection screen enter first, as persons in those thumbs.</summary>
    private void TakeHumansFromSelection()
    {
        var from = Tournament.humansFromSelection;
        int k = 0;
        foreach (var h in from)
        {
            // At most two people are taken over. k advances only for those with a skin, so a
            // skipped one leaves no gap.
            if (k >= slots.Length || k >= 2) break;
            if (h.skin == null) continue;
            h.is_bot = false;
            // The slot and the list entry must be the same object, or later edits on this screen
            // would not reach t_players.
            slots[k].player = h;
            slots[k].added = true;
            Tournament.t_players[k] = h;
            already_picked.Add(h.skin);
            k++;
        }
        // Emptied once used, so returning to this screen does not enter the same people again.
        Tournament.humansFromSelection = new List<Player>();
    }

    protected override void OnBack() => OnHome();

    public void OnSlotSelected(TournamentSlot sel)
    {
        if (IsLeaving || ReferenceEquals(sel, selected)) return;
        DoLeftContAnimation();
        selected = sel;
        // The slot's own skin is released before Select and recorded again after it. A slot
        // removed earlier still holds its skin, and without this step that skin would count as
        // taken when the slot picks anew.
        if (sel.player.skin != null) already_picked.Remove(sel.player.skin);
        foreach (var s in slots) s.DesSelect();
        sel.Select(already_picked);
        if (sel.player.skin != null) already_picked.Add(sel.player.skin);
        UpdateButtons();
        UpdatePreview();
    }

    public void OnAddButton()
    {
        foreach (var s in slots)
            if (!s.added) { OnSlotSelected(s); return; }
    }

    public void OnRemoveButton()
    {
        var sel = selected;
        // The last added slot cannot be removed, which guarantees that the loop below finds
        // another one to select.
        if (sel == null || !sel.added || AddedCount < 2) return;
        sel.added = false;
        sel.player.is_bot = true;
        sel.DesSelect();
        sel.UpdateSlot();
        for (int i = slots.Length - 1; i >= 0; i--)
            if (slots[i].added) { OnSlotSelected(slots[i]); break; }
        UpdateButtons();
    }

    public void OnBotButton()
    {
        if (selected == null) return;
        selected.player.is_bot = !selected.player.is_bot;
        thumbPreview?.SetAI(selected.player.is_bot);
        selected.thumbPreview?.SetAI(selected.player.is_bot);
        UpdateBotButton();
    }

    public void NextSkin() => CycleSkin(+1);
    public void PrevSkin() => CycleSkin(-1);

    private void CycleSkin(int step)
    {
        var all = SkinManager.Instance?.GetSkins();
        if (selected == null || all == null || all.Count == 0) return;
        var p = selected.player;
        int at = p.skin == null ? -1 : all.IndexOf(p.skin);
        if (p.skin != null) already_picked.Remove(p.skin);
        // The double remainder keeps the index in range when stepping back: with 5 skins, at 0 and
        // step -1, (-1 % 5 + 5) % 5 gives 4. A missing or unlisted skin starts at 0 in either
        // direction.
        int next = at < 0 ? 0 : ((at + step) % all.Count + all.Count) % all.Count;
        p.skin = all[next];
        already_picked.Add(p.skin);
        UpdatePreview();
        Jump();
    }

    public void Jump()
    {
        // A bounce still running is stopped first, otherwise two routines would write the same
        // scale each frame.
        if (jumpRoutine != null) StopRoutine(jumpRoutine);
        jumpRoutine = StartRoutine(JumpRoutine());
    }

    /// <summary>
    /// With the default values the peak comes at 35% of 0.25 s, where 0.018 * 10 + 1 gives a scale
    /// of 1.18. The last line restores the exact resting scale, since the final frame can overshoot
    /// the duration.
    /// </summary>
    private IEnumerator JumpRoutine()
    {
        var target = thumbPreview?.transform;
        if (target == null) yield break;
        float t = 0;
        while (t < jump_duration)
        {
            t += Time.deltaTime;
            float k = jump_curve.Evaluate(t / jump_duration) * jump_amp + jump_rest;
            target.localScale = new Vector3(k, k, 1);
            yield return null;
        }
        target.localScale = new Vector3(jump_rest, jump_rest, 1);
    }

    public void DoLeftContAnimation()
    {
        if (left_cont == null) return;
        if (unfoldRoutine != null) StopRoutine(unfoldRoutine);
        unfoldRoutine = StartRoutine(Unfold());
    }

    /// <summary>
    /// The last pass evaluates the curve at 1 or beyond, and that value remains as the panel's x
    /// scale.
    /// </summary>
    private IEnumerator Unfold()
    {
        float t = 0;
        while (t < left_cont_animation_duration)
        {
            t += Time.deltaTime;
            left_cont!.localScale = new Vector3(left_cont_animation_curve.Evaluate(t / left_cont_animation_duration), 1, 1);
            yield return null;
        }
    }

    public void OnReady() => Leave(GameManager.GoToTournamentIntro);
    public void OnHome() => Leave(GameManager.GoToThumbMainMenuScreen);

    /// <summary>
    /// These limits match the handlers: removal needs two added slots, and adding needs one still
    /// free.
    /// </summary>
    private void UpdateButtons(bool animate = true)
    {
        int n = AddedCount;
        remove_button?.SetButtonActive(n >= 2, animate);
        add_button?.SetButtonActive(n < slots.Length, animate);
    }

    private void UpdatePreview()
    {
        if (selected == null) return;
        var p = selected.player;
        thumbPreview?.SetSkin(p.skin);
        thumbPreview?.SetAI(p.is_bot);
        if (preview_name != null) preview_name.text = p.skin?.DisplayName ?? "";
        UpdateBotButton();
        selected.UpdateSlot();
    }

    private void UpdateBotButton()
    {
        bool bot = selected?.player.is_bot == true;
        if (bot_button_image != null) bot_button_image.sprite = bot ? botButtonBot : botButtonPlayer;
        if (bot_button != null) TournamentUi.Recaption(bot_button, bot ? "tournament_bot" : "tournament_human");
    }

    /// <summary>
    /// A random unlocked skin no one in <paramref name="exclude"/> wears. When every unlocked skin is
    /// taken (a new player owns only a few) a taken one repeats; without any unlocked skin, any skin.
    /// </summary>
    public static Skin? PickFreshSkin(List<Skin> exclude)
    {
        var skins = SkinManager.Instance;
        if (skins == null) return null;
        var unlocked = skins.GetUnlockedSkins();
        int free = 0;
        foreach (var s in unlocked) if (!exclude.Contains(s)) free++;
        if (free == 0) return unlocked.Count > 0 ? unlocked[GameRandom.Range(0, unlocked.Count)] : skins.GetRandomSkin();
        // The draw counts free skins only, and the walk skips excluded ones without using it up.
        // With A, B, C, D unlocked, B excluded and pick 1, A lowers pick to 0, B is passed over
        // and C is returned.
        int pick = GameRandom.Range(0, free);
        foreach (var s in unlocked)
        {
            if (exclude.Contains(s)) continue;
            if (pick-- == 0) return s;
        }
        return null;
    }
}

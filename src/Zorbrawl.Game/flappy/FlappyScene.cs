/*
 * Builds the flappy mini-game's object tree in code and wires it together through public fields.
 * Build makes the screen and the game first, then the bird, pipes and ground, and hands the game
 * its bodies, tuning numbers and two factories for pipe pairs and ground tiles. BuildThumb and
 * BuildInterface then give the screen its thumb, faces, buttons and texts. ScreenFlappy reads
 * these fields in Start, so they have to be set within Build. Afterwards a touch goes from
 * ScreenFlappy.Update to the game's Flap, and a death comes back through OnDeath.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Flappy;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>
/// The "Flappy" scene: the mini-game over the shared backdrop, a thumb at the bottom that presses with every
/// flap, the score, the best score, and retry and home.
/// </summary>
public sealed class FlappyScene : SceneBuilder
{
    public override string Name => GameManager.SceneFlappy;

    // Layout of a size-5 camera (10 units high). Chosen so a flap lifts the bird about 1.2 units in a third of
    // a second, pipes come every 1.8 s, and the gap (3.5 units) is three bird heights: fair, but it punishes
    // flapping without looking.
    public const float PipesSpeed = 3.0f;
    public const float PipesSeparation = 5.4f;
    public const float BirdJumpSpeed = 7.6f;
    /// <summary>
    /// Works together with BirdJumpSpeed: at a world gravity of 9.81 the pull is 2.4 × 9.81 = 23.5,
    /// so a flap rises 7.6² / (2 × 23.5) = 1.23 units in 0.32 s.
    /// </summary>
    public const float BirdGravityScale = 2.4f;
    public const float GapSize = 3.5f;
    public const float HorizontalMargin = 0.25f;
    public const float VerticalMargin = 0.28f;
    public const float BirdFallHeight = 2.2f;
    /// <summary>
    /// The circle sits on the bird object and BirdScale only on its picture child, so resizing the
    /// picture leaves the hit circle 0.72 units across.
    /// </summary>
    public const float BirdRadius = 0.36f;
    public const float BirdScale = 0.8f;
    public static readonly Vector3 BirdStart = new(-3.2f, 0.9f, 0f);
    /// <summary>The pipes' axis sits above the view's centre, halfway up the air above the ground.</summary>
    public const float PipesAxisY = 0.9f;
    /// <summary>
    /// With the view's top at 5, the middle of the air is (5 - 3.2) / 2 = 0.9, which is PipesAxisY;
    /// moving the ground means moving that too.
    /// </summary>
    public const float GroundTop = -3.2f;
    public const float FirstPipeX = 4f;
    public const float BackgroundDistance = 20f;

    /// <summary>
    /// These names link the clips to their players: BirdController registers states under them, and
    /// Build passes the flap and dead names to the game as plain strings.
    /// </summary>
    public const string FlapState = "flap", DeadState = "dead", IdleState = "idle";
    public const string PunchState = "punch";

    private static readonly Color CameraBackground = new(0.45f, 0.75f, 0.95f);

    public override void Build()
    {
        var cam = Stage(CameraBackground, bands: Color.Hex("#490e2a"), farBands: Color.Hex("#c7854d"));
        // ScreenFlappy.Start skips the backdrop when there is no instance, so one has to exist
        // before then.
        BackgroundRenderer.EnsureInstance();

        var screen = new GameObject("ScreenFlappy").AddComponent<ScreenFlappy>();
        var root = new GameObject("FlappyGame");
        var game = root.AddComponent<FlappyGame>();
        screen.game = game;
        screen.backgroundDistance = BackgroundDistance;
        screen.touchSound = "audio_flappy_touch";

        // The bird: a physics body with a round collider that reports pipes, and its picture on a child that leans.
        var bird = new GameObject("Bird", root.transform);
        bird.transform.localPosition = BirdStart;
        var body = bird.AddComponent<Rigidbody2D>();
        body.gravityScale = BirdGravityScale;
        var collider = bird.AddComponent<CircleCollider2D>();
        collider.radius = BirdRadius;
        var helper = bird.AddComponent<FlappyBirdHelper>();
        var graphics = new GameObject("BirdGraphics", bird.transform);
        graphics.transform.localScale = new Vector3(BirdScale, BirdScale, 1f);
        var birdRenderer = graphics.AddComponent<SpriteRenderer>();
        birdRenderer.sprite = FlappySprites.WingsDown;
        birdRenderer.sortingLayerName = DrawingLayers.Thumbs;
        // The animator sits on the picture, not the body, so the clips' empty path means this
        // object: the idle bob shifts only the picture and leaves the physics position and
        // collider alone.
        var birdAnimator = graphics.AddComponent<Animator>();
        birdAnimator.controller = BirdController();

        game.birdRb = body;
        game.birdGraphics = graphics.transform;
        game.birdAnimator = birdAnimator;
        game.animatorFlapState = FlapState;
        game.animatorDeadState = DeadState;
        // Nose up while rising, diving nose down as it falls.
        game.rotationByVelocity = new AnimationCurve(new Keyframe(-12f, -70f), new Keyframe(-2f, -10f), new Keyframe(4f, 18f), new Keyframe(8f, 25f));
        game.birdHelper = helper;

        var pipes = new GameObject("Pipes", root.transform);
        pipes.transform.localPosition = new Vector3(FirstPipeX, PipesAxisY, 0f);
        var pipesBody = pipes.AddComponent<Rigidbody2D>();
        pipesBody.bodyType = RigidbodyType2D.Kinematic;
        game.pipesContainer = pipes.transform;
        game.pipesContainerRb = pipesBody;
        var pipeSprite = FlappySprites.Pipe;
        game.pipePrefab = parent => PipePair(parent, pipeSprite);

        var ground = new GameObject("Ground", root.transform);
        // One tile further left than a 16:9 view needs, so a 21:9 window sees ground to its left edge too.
        ground.transform.localPosition = new Vector3(-10f - FlappyArt.TileWidth, GroundTop, 0f);
        game.backgroundContainer = ground.transform;
        // Tiles spaced by exactly their own width meet without a gap or overlap.
        game.backgroundSeparation = FlappyArt.TileWidth;
        var tile = FlappySprites.Ground;
        game.backgroundPrefab = parent => GroundTile(parent, tile);

        game.cam = cam;
        game.scoreSound = "audio_flappy_score";
        game.deathSound = "audio_flappy_death";
        game.pipesSpeed = PipesSpeed;
        game.pipesSeparation = PipesSeparation;
        game.birdJumpSpeed = BirdJumpSpeed;
        game.horizontalMargin = HorizontalMargin;
        game.verticalMargin = VerticalMargin;
        game.birdFallHeight = BirdFallHeight;

        BuildThumb(screen, root.transform);
        BuildInterface(screen, game);
    }

    /// <summary>
    /// The pair's origin is the middle of the opening, so shifting the pair up or down moves the
    /// opening without changing its size.
    /// </summary>
    private static GameObject PipePair(Transform? parent, Sprite pipe)
    {
        var pair = new GameObject("Pipe", parent);
        Obstacle(pair.transform, "PipeTop", pipe, GapSize * 0.5f, up: true);
        Obstacle(pair.transform, "PipeBottom", pipe, -GapSize * 0.5f, up: false);
        return pair;
    }

    /// <summary>
    /// Places one pipe with its origin on the edge of the opening and its box reaching away from
    /// it. For the top pipe y is 3.5 / 2 = 1.75 and the box centre lies half a PipeLength higher,
    /// so the box spans 1.75 to 1.75 + PipeLength.
    /// </summary>
    private static void Obstacle(Transform pair, string name, Sprite pipe, float y, bool up)
    {
        var go = new GameObject(name, pair);
        go.transform.localPosition = new Vector3(0f, y, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        // A trigger reports the overlap without pushing the bird.
        box.isTrigger = true;
        // The lip is slightly wider than the body; the box follows the body so grazing the lip's corner is forgiven.
        box.size = new Vector2(FlappyArt.PipeWidth * 0.86f, FlappyArt.PipeLength);
        box.offset = new Vector2(0f, up ? FlappyArt.PipeLength * 0.5f : -FlappyArt.PipeLength * 0.5f);
        var picture = new GameObject("Picture", go.transform);
        // One picture serves both pipes, mirrored for the top one. The flip is on a child so that
        // the collider's own object keeps a positive scale.
        if (up) picture.transform.localScale = new Vector3(1f, -1f, 1f);
        var sr = picture.AddComponent<SpriteRenderer>();
        sr.sprite = pipe;
        sr.sortingLayerName = DrawingLayers.Pipes;
    }

    private static GameObject GroundTile(Transform? parent, Sprite ground)
    {
        var tile = new GameObject("GroundTile", parent);
        var sr = tile.AddComponent<SpriteRenderer>();
        sr.sprite = ground;
        sr.sortingLayerName = DrawingLayers.Pipes;
        // Pipes share this layer and keep the default order, so the higher number draws the ground
        // over the lower pipe's foot.
        sr.sortingOrder = 10;
        return tile;
    }

    /// <summary>
    /// Every state drives both the sprite and the local height. Idle bobs up to 0.08, so flap and
    /// dead hold the height at 0; without that, a bird leaving idle in mid-bob could keep its
    /// picture off the collider.
    /// </summary>
    private static AnimatorController BirdController()
    {
        static void SetSprite(GameObject go, Sprite? s) { if (go.GetComponent<SpriteRenderer>() is { } r) r.sprite = s; }
        var controller = new AnimatorController("Bird");
        controller.AddState(IdleState, new AnimationClip(IdleState, 0.4f, loop: true)
            .AddSprite("", new (float, Sprite?)[] { (0f, FlappySprites.WingsUp), (0.2f, FlappySprites.WingsDown) }, SetSprite)
            .AddLocalPositionY("", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 0.08f), new Keyframe(0.4f, 0f))), loop: true);
        // Four poses 0.07 s apart make two quick wingbeats; the last, wings down, starts at 0.21 s
        // and holds to the end at 0.32 s, as the clip does not loop.
        controller.AddState(FlapState, new AnimationClip(FlapState, 0.32f)
            .AddSprite("", new (float, Sprite?)[] { (0f, FlappySprites.WingsUp), (0.07f, FlappySprites.WingsDown), (0.14f, FlappySprites.WingsUp), (0.21f, FlappySprites.WingsDown) }, SetSprite)
            .AddLocalPositionY("", AnimationCurve.Constant(0f, 0.32f, 0f)), loop: false);
        controller.AddState(DeadState, new AnimationClip(DeadState, 0.1f)
            .AddSprite("", new (float, Sprite?)[] { (0f, FlappySprites.Dead) }, SetSprite)
            .AddLocalPositionY("", AnimationCurve.Constant(0f, 0.1f, 0f)), loop: false);
        controller.defaultState = IdleState;
        return controller;
    }

    /// <summary>The thumb in the bottom-right corner, pressing down on every flap.</summary>
    private static void BuildThumb(ScreenFlappy screen, Transform root)
    {
        var holder = new GameObject("HandContainer", root);
        holder.transform.localPosition = new Vector3(6.3f, -4.3f, 0f);
        // Negative X mirrors the hand. The punch controller below animates only Y around 0.62, so
        // a new height here has to go into its keys as well, or the animator will overwrite it.
        holder.transform.localScale = new Vector3(-0.62f, 0.62f, 1f);
        var thumb = ThumbTemplate.Create(holder.transform, null, DrawingLayers.Thumbs, 0, name: "thumb");
        screen.thumb = thumb;

        // A copy of the fist drawn over the ground, so the hand seems to come up from behind the grass.
        if (thumb.hand != null)
        {
            var masked = new GameObject("handMasked", thumb.hand.transform);
            var sr = masked.AddComponent<SpriteRenderer>();
            sr.sprite = thumb.hand.sprite;
            sr.sortingLayerName = DrawingLayers.Thumbs;
            sr.sortingOrder = thumb.hand.sortingOrder;
            // ScreenFlappy.Start copies the material again after it picks a random skin, so that
            // the copy keeps matching the hand.
            sr.sharedMaterial = thumb.hand.sharedMaterial;
            screen.handMasked = sr;
        }

        var punch = new AnimatorController("HandPunch");
        punch.AddState("rest", new AnimationClip("rest", 0f).AddLocalScaleY("", AnimationCurve.Constant(0, 0, 0.62f)), loop: false);
        // Squashes to 0.52 at 0.06 s, overshoots to 0.68 at 0.14 s and ends on the rest height
        // 0.62, so it stops without a jump. The screen replays it from time 0 on each flap, even
        // if the previous press is still running.
        punch.AddState(PunchState, new AnimationClip(PunchState, 0.22f)
            .AddLocalScaleY("", new AnimationCurve(new Keyframe(0f, 0.62f), new Keyframe(0.06f, 0.52f), new Keyframe(0.14f, 0.68f), new Keyframe(0.22f, 0.62f))), loop: false);
        punch.defaultState = "rest";
        var animator = holder.AddComponent<Animator>();
        animator.controller = punch;
        screen.handContainerAnimator = animator;
        screen.handPunchAnim = PunchState;

        var parts = ThumbParts.For(GameEngine.Current);
        screen.eyes_win = Face(parts.eyes, Faces.EyeIndex("happy"));
        screen.mouth_win = Face(parts.mouths, Faces.MouthIndex("grin"));
        screen.eyes_lose = Face(parts.eyes, Faces.EyeIndex("dizzy"));
        screen.mouth_lose = Face(parts.mouths, Faces.MouthIndex("wavy"));
    }

    /// <summary>
    /// Returns null for an empty pool and otherwise clamps the index into range: with 8 sprites, -1
    /// gives the first and 12 the last.
    /// </summary>
    private static Sprite? Face(Sprite[] pool, int index) => pool.Length == 0 ? null : pool[Math.Clamp(index, 0, pool.Length - 1)];

    private static void BuildInterface(ScreenFlappy screen, FlappyGame game)
    {
        var canvas = UiKit.ScreenCanvas("Canvas", sortingOrder: 10);
        var root = canvas.transform;
        var top = new Vector2(0.5f, 1f);
        var score = UiKit.PlainText(root, "0", 120, top, new Vector2(0, -95), new Vector2(400, 150), Color.white);
        score.outlineColor = Ink.Line;
        score.outlineWidth = 7;
        game.scoreText = score;

        var best = UiKit.PlainText(root, "", 30, new Vector2(1f, 1f), new Vector2(-130, -70), new Vector2(240, 90), new Color(1f, 0.92f, 0.4f));
        best.outlineColor = Ink.Line;
        best.outlineWidth = 3.5f;

        var hint = UiKit.PlainText(root, Localization.Get("flappy_hint"), 36, new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(1000, 60), Color.white);
        hint.outlineColor = Ink.Line;
        hint.outlineWidth = 4;
        hint.gameObject.AddComponent<HideWhenStarted>().game = game;

        var over = UiKit.Panel(root, "gameOverImage", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(560, 400));
        over.raycastTarget = false;
        var title = UiKit.Title(over.transform, "flappy_game_over", new Vector2(0.5f, 1f), new Vector2(0, -70), 520, 62);
        title.color = new Color(1f, 0.5f, 0.25f);
        var bestOnPanel = UiKit.PlainText(over.transform, "", 44, new Vector2(0.5f, 0.5f), new Vector2(0, 15), new Vector2(500, 120), Color.white);
        bestOnPanel.outlineColor = Ink.Line;
        bestOnPanel.outlineWidth = 4.5f;
        var retry = UiKit.LabelButton(over.transform, "retry_button", "flappy_retry", UiKit.Green, new Vector2(0.5f, 0f), new Vector2(0, 80), icon: UiPainter.Retry);
        retry.onZorButtonEvent += screen.OnRetry;
        var home = UiKit.IconButton(root, "home_button", UiPainter.Home, UiKit.Blue, UiKit.TopLeft, new Vector2(80, -80), 100f);
        home.onZorButtonEvent += screen.OnToHome;
        screen.endButtons = new[] { retry, home };
        UiFocus.SetBackAction(screen, screen.OnToHome);
        game.gameOverImage = over.gameObject;

        var record = UiKit.PlainText(root, Localization.Get("flappy_new_best"), 58, new Vector2(0.5f, 0.5f), new Vector2(0, -225), new Vector2(700, 80), new Color(1f, 0.95f, 0.3f));
        record.outlineColor = new Color(0.75f, 0.15f, 0.3f);
        record.outlineWidth = 7;
        record.gameObject.AddComponent<Wobble>();
        game.highscoreImage = record.gameObject;

        // Both texts get the same line, so a new best updates the corner and the game-over panel
        // together.
        screen.highscoreTexts = new[] { best, bestOnPanel };
    }
}

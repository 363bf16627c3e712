/*
 * Runs a flap-to-fly game on objects supplied by a layout, checking them for null before use.
 * Start hooks the bird's trigger reports and fills the view with pieces, and the bird's physics
 * stay off until the first Flap. From then on Update scrolls the background, places and recycles
 * pieces and counts points, while FixedUpdate scrolls the pipes and tests the bird against floor
 * and ceiling. Trigger, floor and ceiling all lead to Hit, which ends the game once per instance,
 * as nothing clears the ended flag.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Flappy;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Presentation;

/// <summary>Sits on the bird's collider and reports every trigger it flies into (the pipes carry triggers).</summary>
public sealed class FlappyBirdHelper : Behaviour, ITriggerHandler2D
{
    public event Action? OnHit;

    public void OnTriggerEnter2D(Collider2D other) => OnHit?.Invoke();
    public void OnTriggerExit2D(Collider2D other) { }
}

/// <summary>
/// The one-touch mini-game: a bird under gravity, endless pipe pairs scrolling in from the right, a point per
/// pipe passed. Pipes and background tiles are recycled through pools, and each container's origin always marks
/// where its next piece goes.
/// </summary>
public sealed class FlappyGame : Behaviour
{
    // Layout.
    public Rigidbody2D? birdRb;
    public Transform? birdGraphics;
    public Animator? birdAnimator;
    public string animatorFlapState = "", animatorDeadState = "";
    public AnimationCurve rotationByVelocity = AnimationCurve.Linear(-1, 0, 1, 0);
    public FlappyBirdHelper? birdHelper;
    public Transform? pipesContainer;
    public Rigidbody2D? pipesContainerRb;
    public Camera? cam;
    public Text? scoreText;
    public string scoreSound = "", deathSound = "";
    public float pipesSpeed, pipesSeparation, birdJumpSpeed;
    public Template? pipePrefab;
    public float horizontalMargin, verticalMargin;
    public Transform? backgroundContainer;
    public float backgroundSeparation;
    public Template? backgroundPrefab;
    public float birdFallHeight;
    public GameObject? gameOverImage, highscoreImage;

    public bool isHighscore;
    public event Action? OnDeath;

    private int m_Score;
    private bool ended, started;
    private int lastPipesBehind;
    private float cameraRightEdge, cameraLeftEdge;
    private readonly List<GameObject> availablePipes = new();
    private readonly List<GameObject> availableBackgrounds = new();
    private FlappyBirdHelper? subscribed;
    // Score digits are cached so counting a point never builds a string.
    private static readonly string[] Digits = Enumerable.Range(0, 1000).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public int Score
    {
        get => m_Score;
        set
        {
            m_Score = value;
            if (scoreText != null) scoreText.text = value >= 0 && value < Digits.Length ? Digits[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public bool Started => started;
    public bool Ended => ended;
    /// <summary>
    /// With the camera at Y 0, a view size of 5 and a fall height of 1.5, the floor is at -3.5 and
    /// the ceiling at 5. Both are compared directly with the bird's local Y, so bird and camera
    /// must share a coordinate frame.
    /// </summary>
    public float Floor => CameraY - ViewSize + birdFallHeight;
    public float Ceiling => CameraY + ViewSize;

    private float CameraY => cam != null ? cam.transform.localPosition.Y : 0f;

    // The camera's size as the layout meant it: the entrance zoom and the aspect keeper change the live size,
    // and the floor, ceiling and gaps must not move with them.
    private float ViewSize
    {
        get
        {
            if (cam == null) return 5f;
            var keeper = cam.GetComponent<AspectRatioKeeper>();
            return keeper != null && keeper.originalCamSize > 0f ? keeper.originalCamSize : cam.orthographicSize;
        }
    }

    // The width actually visible: on windows narrower than the ideal the keeper widens the view.
    private float ViewWidth
    {
        get
        {
            if (cam == null) return 0f;
            float size = AspectRatioKeeper.CurrentCameraSize > 0f ? AspectRatioKeeper.CurrentCameraSize : ViewSize;
            // The orthographic size is half the view's height, so size 5 at aspect 1.6 gives a
            // width of 16.
            return 2f * cam.aspect * size;
        }
    }

    protected override void OnDestroy()
    {
        // Unhooks the helper remembered in Start rather than birdHelper, which is a public field
        // and may have been reassigned since.
        if (subscribed != null) subscribed.OnHit -= Hit;
        subscribed = null;
    }

    protected override void Start()
    {
        // Layouts set the fields after the behaviour is added, so Start is the first moment the helper is known.
        if (subscribed != null) subscribed.OnHit -= Hit;
        subscribed = birdHelper;
        if (subscribed != null) subscribed.OnHit += Hit;
        ComputeEdges();
        if (birdRb != null) birdRb.simulated = false;
        // Room for three digits now, so the tenth point does not grow the label's buffers mid-flight.
        scoreText?.ReserveCharacters(3);
        Score = 0;
        gameOverImage?.SetActive(false);
        highscoreImage?.SetActive(false);
        SpawnPipes();
        SpawnBackgrounds();
    }

    private void ComputeEdges()
    {
        float x = cam != null ? cam.transform.localPosition.X : 0f;
        float w = ViewWidth;
        // The margin widens the visible span on both sides: width 20 and margin 0.2 around X 0
        // give edges at 12 and -12, so pieces appear and vanish out of sight.
        cameraRightEdge = x + w * (horizontalMargin + 1f) * 0.5f;
        cameraLeftEdge = x - w * (horizontalMargin + 1f) * 0.5f;
    }

    public void Flap()
    {
        // The first tap both starts the game and flaps, because control carries on past this line.
        if (!started) StartGame();
        if (ended) return;
        // The velocity is replaced, not added to, so a flap lifts equally from a fast fall or a
        // climb.
        if (birdRb != null) birdRb.velocity = new Vector2(0f, birdJumpSpeed);
        if (birdAnimator != null && animatorFlapState.Length > 0) birdAnimator.Play(animatorFlapState, 0, 0f);
    }

    public void StartGame()
    {
        started = true;
        if (birdRb != null) birdRb.simulated = true;
    }

    protected override void Update()
    {
        // The window may be resized at any time, so the edges follow the view.
        ComputeEdges();
        if (started && !ended)
        {
            if (backgroundContainer != null)
                backgroundContainer.localPosition -= new Vector3(pipesSpeed * Time.deltaTime, 0f, 0f);
            SpawnBackgrounds();
            SpawnPipes();
            CountScore();
        }
        if (birdRb != null)
        {
            var p = birdRb.transform.localPosition;
            // Only the position is corrected here. Landing exactly on Floor still fails the "above
            // floor" test in FixedUpdate, which then stops the bird and reports the hit.
            if (p.Y <= Floor) birdRb.transform.localPosition = new Vector3(p.X, Floor, p.Z);
        }
    }

    protected override void FixedUpdate()
    {
        if (started && !ended && pipesContainer != null)
            pipesContainer.localPosition -= new Vector3(pipesSpeed * Time.deltaTime, 0f, 0f);
        if (birdRb == null) return;
        var p = birdRb.transform.localPosition;
        if (started && !ended && p.Y > Ceiling) Hit();
        // This branch also runs after death, so the bird keeps tilting with its speed while it
        // drops to the floor.
        if (p.Y > Floor)
        {
            if (birdGraphics != null)
                birdGraphics.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotationByVelocity.Evaluate(birdRb.velocity.Y) * Mathf.Deg2Rad);
        }
        else
        {
            birdRb.transform.localPosition = new Vector3(p.X, Floor, p.Z);
            birdRb.velocity = Vector2.Zero;
            if (started && !ended) Hit();
        }
    }

    private void SpawnPipes()
    {
        // A separation of zero or less would never carry the container past the edge, and the loop
        // below would not end.
        if (pipesContainer == null || pipePrefab == null || pipesSeparation <= 0f) return;
        float size = ViewSize;
        // With the container at 0, separation 4 and right edge 12, pipes land at 0, 4, 8 and 12
        // and the container stops at 16. Scrolling brings it back to 12, and the next pipe is
        // placed.
        while (pipesContainer.localPosition.X <= cameraRightEdge)
        {
            var pipe = Take(availablePipes, pipePrefab, pipesContainer);
            // View size 5 and margin 0.4 put the pipe pair between -2 and 2.
            float h = GameRandom.Range(-(size * verticalMargin), size * verticalMargin);
            pipe.transform.localPosition = new Vector3(0f, h, 0f);
            Advance(pipesContainer, pipesSeparation);
            Recycle(pipesContainer, availablePipes, cameraLeftEdge);
        }
    }

    private void SpawnBackgrounds()
    {
        if (backgroundContainer == null || backgroundPrefab == null || backgroundSeparation <= 0f) return;
        while (backgroundContainer.localPosition.X <= cameraRightEdge)
        {
            var tile = Take(availableBackgrounds, backgroundPrefab, backgroundContainer);
            tile.transform.localPosition = Vector3.Zero;
            Advance(backgroundContainer, backgroundSeparation);
            // The limit lies one separation further left than for pipes, so a tile that extends
            // right from its origin is not removed while it still shows.
            Recycle(backgroundContainer, availableBackgrounds, cameraLeftEdge - backgroundSeparation);
        }
    }

    /// <summary>
    /// Pooled pieces stay children of their container, so a pool must serve one container only. A
    /// reused piece keeps its old position, which the caller has to reset.
    /// </summary>
    private static GameObject Take(List<GameObject> pool, Template prefab, Transform container)
    {
        if (pool.Count > 0)
        {
            var last = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            last.SetActive(true);
            return last;
        }
        return GameObject.Instantiate(prefab, container);
    }

    /// <summary>The container steps right and its children step left: what is on screen stays put.</summary>
    private static void Advance(Transform container, float step)
    {
        // A piece at local 0 in a container at 3 ends at local -4 in a container at 7 after a step
        // of 4, so it still stands at 3. Inactive children shift too.
        container.localPosition += new Vector3(step, 0f, 0f);
        for (int i = 0; i < container.childCount; i++)
            container.GetChild(i).localPosition -= new Vector3(step, 0f, 0f);
    }

    private void Recycle(Transform container, List<GameObject> pool, float edge)
    {
        var parent = cam?.transform.parent;
        for (int i = 0; i < container.childCount; i++)
        {
            var child = container.GetChild(i);
            // Pooled pieces are still children here; without this check they would enter the pool
            // again and be handed out twice.
            if (!child.gameObject.activeSelf) continue;
            var world = child.position;
            // The edges come from the camera's local position, so the piece is converted to the
            // camera parent's space before comparing.
            float x = parent != null ? Vector3.Transform(world, parent.worldToLocalMatrix).X : world.X;
            if (x <= edge)
            {
                child.gameObject.SetActive(false);
                pool.Add(child.gameObject);
            }
        }
    }

    private void CountScore()
    {
        if (pipesContainer == null || birdRb == null) return;
        float birdX = birdRb.transform.position.X;
        int n = 0;
        // Inactive pipes count as well, so recycling one does not change the total.
        for (int i = 0; i < pipesContainer.childCount; i++)
            if (pipesContainer.GetChild(i).position.X < birdX) n++;
        if (n > lastPipesBehind)
        {
            Play(scoreSound);
            Score = m_Score + 1;
        }
        // Reusing a pooled pipe moves it ahead of the bird and lowers the count, say from 3 to 2.
        // Storing the lower value lets the next pipe passed raise it to 3 again and score.
        lastPipesBehind = n;
    }

    private void Hit()
    {
        if (!started || ended) return;
        // Handlers run before isHighscore is read below, so one that sets it still gets the
        // high-score picture shown. Ended is still false while they run.
        OnDeath?.Invoke();
        if (birdAnimator != null && animatorDeadState.Length > 0) birdAnimator.Play(animatorDeadState, 0, 0f);
        Play(deathSound);
        ended = true;
        // The bird's body stays simulated, so it falls from rest while the pipes and background
        // stand still.
        if (birdRb != null) birdRb.velocity = Vector2.Zero;
        if (pipesContainerRb != null) pipesContainerRb.simulated = false;
        gameOverImage?.SetActive(true);
        if (isHighscore) highscoreImage?.SetActive(true);
    }

    private static void Play(string id)
    {
        // An empty id means no sound, and a missing player is skipped silently.
        if (id.Length > 0) AudioPlayer.Instance?.PlayAudio(id);
    }
}

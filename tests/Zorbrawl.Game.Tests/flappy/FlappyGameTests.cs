using System.Numerics;
using Zorbrawl.Engine;
using Zorbrawl.Engine.Tests.Support;

namespace Zorbrawl.Game.Tests.flappy;

using Zorbrawl.Game.Flappy;

[Collection("GameState")]
public class FlappyGameTests
{
    [Fact]
    public void NothingMovesBeforeTheFirstFlapWhichStartsTheGameAndFlaps()
    {
        using var rig = new FlappyRig().Open();
        var pipes = rig.Game.pipesContainer!;
        float birdY = rig.BirdY, pipesX = pipes.localPosition.X;
        rig.Host.Frames(90);
        Assert.False(rig.Game.Started);
        Assert.Equal(0, rig.Game.Score);
        Assert.Equal(birdY, rig.BirdY);
        Assert.Equal(pipesX, pipes.localPosition.X);

        rig.Game.Flap();
        Assert.True(rig.Game.Started);
        Assert.Equal(FlappyScene.BirdJumpSpeed, rig.Game.birdRb!.velocity.Y);
        rig.Host.Frames(30);
        Assert.True(rig.BirdY > birdY, "a flap lifts the bird");
        Assert.InRange(pipesX - pipes.localPosition.X, FlappyScene.PipesSpeed * 0.45f, FlappyScene.PipesSpeed * 0.55f);
    }

    /// <summary>
    /// A player who flaps whenever the bird is below the centre of the next gap: the layout must let such a
    /// player go on for good, one point per pipe, every gap inside its range, pools that stop growing, and
    /// once the first pipes are by, frames that allocate nothing (the tenth point's second digit included).
    /// </summary>
    [Fact]
    public void APlayerWhoFlapsBelowTheGapCentreSurvivesFiftyPipes()
    {
        // Each try is a whole new game, so its one-off moments (the tenth point) come again in every try.
        Assert.Equal(0, Allocations.Steady(PlayFiftyPipes));
    }

    /// <summary>One game of the player above, checked as it goes; the bytes its frames allocated once the first pipes were by.</summary>
    private static long PlayFiftyPipes()
    {
        using var rig = new FlappyRig(seed: 11).Open();
        var game = rig.Game;
        var pipes = game.pipesContainer!;
        float limit = 5f * FlappyScene.VerticalMargin + 1e-4f;
        int passed = 0, maxChildren = 0;
        const int Warm = 60 * 10;
        long playBytes = 0;
        float lastBehind = float.NaN;
        rig.Game.Flap();
        for (int frame = 0; frame < 60 * 110 && !game.Ended; frame++)
        {
            // The next pipe is the nearest one whose far side the bird has not yet cleared.
            Transform? next = null;
            for (int i = 0; i < pipes.childCount; i++)
            {
                var p = pipes.GetChild(i);
                if (!p.gameObject.activeSelf) continue;
                Assert.InRange(p.localPosition.Y, -limit, limit);
                if (p.position.X + FlappyArt.PipeWidth * 0.5f + FlappyScene.BirdRadius < rig.BirdX) continue;
                if (next == null || p.position.X < next.position.X) next = p;
            }
            if (next != null && rig.BirdY < next.position.Y && game.birdRb!.velocity.Y < 1f) game.Flap();
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Host.Frame();
            if (frame >= Warm) playBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            maxChildren = Math.Max(maxChildren, pipes.childCount);
            // Count pipes passed independently of the game's own score.
            float behind = float.NaN;
            for (int i = 0; i < pipes.childCount; i++)
            {
                var p = pipes.GetChild(i);
                if (p.gameObject.activeSelf && p.position.X < rig.BirdX && (float.IsNaN(behind) || p.position.X > behind)) behind = p.position.X;
            }
            if (!float.IsNaN(behind) && (float.IsNaN(lastBehind) || behind > lastBehind + 0.5f)) passed++;
            lastBehind = behind;
        }
        Assert.False(game.Ended, $"the bird died after {game.Score} pipes");
        Assert.True(game.Score >= 50, $"only {game.Score} pipes in 110 s");
        Assert.Equal(passed, game.Score);
        Assert.True(maxChildren <= 6, $"the pipe pool grew to {maxChildren}");
        return playBytes;
    }

    [Theory]
    [InlineData(true)]   // flapping all the time hits the ceiling
    [InlineData(false)]  // never flapping again hits the floor
    public void TheCeilingAndTheFloorEndTheGameOnceAndTheBirdRestsOnTheFloor(bool flapAlways)
    {
        using var rig = new FlappyRig().Open();
        var game = rig.Game;
        game.Flap();
        Assert.True(rig.Host.RunUntil(() => { if (flapAlways) game.Flap(); return game.Ended; }, 600), "the game never ended");
        Assert.Equal(1, rig.Deaths);
        Assert.True(game.gameOverImage!.activeSelf);
        Assert.False(game.highscoreImage!.activeSelf);

        // After the end: a flap does nothing, another pipe raises nothing, and the bird comes to rest on the floor.
        game.Flap();
        Assert.True(game.birdRb!.velocity.Y <= 0f);
        var pipe = game.pipesContainer!.GetComponentInChildren<BoxCollider2D>()!;
        game.birdHelper!.OnTriggerEnter2D(pipe);
        rig.Host.Seconds(3f);
        Assert.Equal(1, rig.Deaths);
        Assert.Equal(game.Floor, rig.BirdY, 3);
        rig.Host.Seconds(1f);
        Assert.Equal(game.Floor, rig.BirdY, 3);
    }

    [Fact]
    public void TheGroundCoversTheWholeViewWhileItScrolls()
    {
        using var rig = new FlappyRig().Open();
        rig.Game.Flap();
        for (int step = 0; step < 6; step++)
        {
            var ground = rig.Game.backgroundContainer!;
            float halfWidth = 5f * 16f / 9f;
            float covered = -halfWidth;
            var lefts = new List<float>();
            for (int i = 0; i < ground.childCount; i++)
                if (ground.GetChild(i).gameObject.activeSelf) lefts.Add(ground.GetChild(i).position.X);
            lefts.Sort();
            foreach (var x in lefts)
                if (x <= covered + 1e-3f) covered = Math.Max(covered, x + FlappyArt.TileWidth);
            Assert.True(covered >= halfWidth, $"the ground stops at {covered}");
            rig.Game.Flap();
            rig.Host.Frames(25);
        }
    }
}

/*
 * Renders small scenes through a RenderFixture and checks the draw calls that reach its recording
 * device: sort order, which renderers are drawn, how calls merge, sprite and mesh geometry, and
 * the 16-bit index limit. A test sets up objects, calls Frame, then reads the device, which holds
 * the latest frame only, so results must be read before the next Frame. Objects are told apart by
 * tint. Tests that set SortingLayers call Set with no names in a finally block, because the layer
 * list is static and would carry over.
 */
using System.Numerics;

namespace Zorbrawl.Engine.Tests.Rendering;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because
/// SortingLayers is static state.
/// </summary>
[Collection("GameState")]
public class DrawingTests
{
    /// <summary>
    /// The tints must stay distinct, since DrawOrder reports colours and not objects, and merges
    /// neighbours of equal colour.
    /// </summary>
    private static readonly Color A = new(1, 0, 0), B = new(0, 1, 0), C = new(0, 0, 1), D = new(1, 1, 0);

    public static IEnumerable<object[]> SortCases()
    {
        // (layer, order, z) for A, B, C in creation order, then the expected drawing order.
        yield return new object[] { "layers beat order", new[] { ("Front", -5, 0f), ("Back", 9, 0f), ("Default", 0, 0f) }, new[] { B, C, A } };
        yield return new object[] { "order within a layer", new[] { ("Default", 2, 0f), ("Default", -1, 0f), ("Default", 0, 0f) }, new[] { B, C, A } };
        // With the fixture's camera at z -10 the depths are 9, 12 and 10, so the drawing order is
        // B (12), C (10), A (9).
        yield return new object[] { "farther first on ties", new[] { ("Default", 0, -1f), ("Default", 0, 2f), ("Default", 0, 0f) }, new[] { B, C, A } };
        yield return new object[] { "creation order last", new[] { ("Default", 0, 0f), ("Default", 0, 0f), ("Default", 0, 0f) }, new[] { A, B, C } };
        // A is the farthest at z 5 but has the higher order, so it draws last; B and C tie on
        // order, and C at z 0 is farther than B at z -5.
        yield return new object[] { "order beats depth", new[] { ("Default", 1, 5f), ("Default", 0, -5f), ("Default", 0, 0f) }, new[] { C, B, A } };
        // A falls back to Default, where its order 1 puts it after B, and C follows because Front
        // is listed after Default.
        yield return new object[] { "unknown layer is Default", new[] { ("Nowhere", 1, 0f), ("Default", 0, 0f), ("Front", 0, 0f) }, new[] { B, A, C } };
    }

    [Theory]
    [MemberData(nameof(SortCases))]
    public void RenderersSortByLayerThenOrderThenDepthThenCreation(string why, (string layer, int order, float z)[] setup, Color[] expected)
    {
        SortingLayers.Set("Back", "Default", "Front");
        try
        {
            using var f = new RenderFixture();
            f.AddCamera();
            var tints = new[] { A, B, C };
            for (int i = 0; i < 3; i++)
            {
                var sr = f.AddSprite(tints[i], new Vector3(0, 0, setup[i].z));
                sr.sortingLayerName = setup[i].layer;
                sr.sortingOrder = setup[i].order;
            }
            f.Frame();
            Assert.True(expected.SequenceEqual(f.Device.DrawOrder()), why);
            // Nothing changed since the first frame, so a second one must repeat the order; the
            // device dropped the first frame's calls.
            f.Frame();
            Assert.True(expected.SequenceEqual(f.Device.DrawOrder()), why + " (second frame)");
        }
        finally { SortingLayers.Set(); }
    }

    [Fact]
    public void OrderFollowsChangesFromFrameToFrameAndUnknownLayersLogOnce()
    {
        SortingLayers.Set("Back", "Default", "Front");
        try
        {
            using var f = new RenderFixture();
            f.AddCamera();
            var a = f.AddSprite(A, Vector3.Zero);
            var b = f.AddSprite(B, Vector3.Zero);
            f.Frame();
            Assert.Equal(new[] { A, B }, f.Device.DrawOrder());
            a.sortingOrder = 3;
            f.Frame();
            Assert.Equal(new[] { B, A }, f.Device.DrawOrder());
            // Front comes after Default, so b now draws last although a has the higher order, 3
            // against 0.
            b.sortingLayerName = "Front";
            f.Frame();
            Assert.Equal(new[] { A, B }, f.Device.DrawOrder());
            b.transform.position = new Vector3(0, 0, 1);
            a.sortingOrder = 0;
            b.sortingLayerName = "Missing";
            f.Frame();
            // The unknown layer is met in two frames running, so the single log entry below shows
            // that the message is not repeated per frame.
            f.Frame();
            Assert.Equal(new[] { B, A }, f.Device.DrawOrder());   // same layer and order now: farther b first
            Assert.Single(f.Engine.Logger.Recent, e => e.Message.Contains("\"Missing\""));
            // Layers registered later reorder renderers already made.
            SortingLayers.Set("Missing", "Default");
            f.Frame();
            Assert.Equal(new[] { B, A }, f.Device.DrawOrder());
            // Default now precedes Missing, and b moves back to a's depth, so a draws first.
            SortingLayers.Set("Default", "Missing");
            b.transform.position = Vector3.Zero;
            f.Frame();
            Assert.Equal(new[] { A, B }, f.Device.DrawOrder());
        }
        finally { SortingLayers.Set(); }
    }

    [Fact]
    public void OnlyEnabledRenderersOfActiveLiveObjectsAreDrawn()
    {
        using var f = new RenderFixture();
        f.AddCamera();
        var disabled = f.AddSprite(A, Vector3.Zero);
        var inactive = f.AddSprite(B, Vector3.Zero);
        var underInactiveParent = f.AddSprite(C, Vector3.Zero);
        var destroyed = f.AddSprite(D, Vector3.Zero);
        var parent = new GameObject("parent");
        // This object stays active itself and is switched off later only through its parent.
        underInactiveParent.transform.SetParent(parent.transform);
        var noSprite = f.AddSprite(Color.white, Vector3.Zero);
        noSprite.sprite = null;
        f.Frame();
        Assert.Equal(new[] { A, B, C, D }, f.Device.DrawOrder());
        // The renderer without a sprite is counted although it draws nothing: four drawn plus one
        // makes 5.
        Assert.Equal(5, f.Engine.Render.RendererCount);

        disabled.enabled = false;
        inactive.gameObject.SetActive(false);
        parent.SetActive(false);
        GameObject.Destroy(destroyed.gameObject);
        f.Frame();
        f.Frame();
        Assert.Empty(f.Device.DrawOrder());
        // Only the destroyed object leaves the count, 5 - 1 = 4; disabled and inactive renderers
        // stay registered, so they can come back without being added again.
        Assert.Equal(4, f.Engine.Render.RendererCount);
        Assert.False(disabled.isVisible);

        inactive.gameObject.SetActive(true);
        parent.SetActive(true);
        f.Frame();
        // A is still disabled and D is gone, so only the two reactivated objects return, in
        // creation order.
        Assert.Equal(new[] { B, C }, f.Device.DrawOrder());
        Assert.True(inactive.isVisible);
        GameObject.Destroy(inactive);  // the component alone
        f.Frame();
        Assert.Equal(new[] { C }, f.Device.DrawOrder());
    }

    [Fact]
    public void DrawCallsSplitOnTextureOrMaterialChangeAndMergeOtherwise()
    {
        using var f = new RenderFixture();
        f.AddCamera();
        var shader = new Shader("tint", "#version 330\nvoid main() {}");
        var red = new Material(shader, "red");
        red.SetColor("_Fill", A);
        // The copy starts with red's parameters, and setting its own _Fill must leave red's value
        // alone.
        var green = new Material(red) { name = "green" };
        green.SetColor("_Fill", B);
        var img = new PixelImage(100, 100);
        var other = new Texture2D(img, "other");

        var s1 = f.AddSprite(A, Vector3.Zero); s1.material = red;
        var s2 = f.AddSprite(A, Vector3.Zero); s2.material = red;       // same texture and material: merged
        var s3 = f.AddSprite(B, Vector3.Zero); s3.material = green;     // same texture, other material: split
        var s4 = f.AddSprite(B, Vector3.Zero, other); s4.material = green; // other texture: split
        // The tint differs from s4 but travels in the vertices, so it does not split the call.
        var s5 = f.AddSprite(C, Vector3.Zero, other); s5.material = green;
        f.Frame();

        var calls = f.Device.Calls;
        // All five tie on layer, order and depth, so they draw in creation order and form the runs
        // s1+s2, s3 and s4+s5.
        Assert.Equal(3, calls.Count);
        Assert.Same(red, calls[0].Material);
        // Two sprites of two triangles each give 2 * 6 = 12 resolved vertices.
        Assert.Equal(12, calls[0].Triangles.Length);
        Assert.Same(green, calls[1].Material);
        Assert.Same(f.Texture, calls[1].Texture);
        Assert.Same(other, calls[2].Texture);
        Assert.Equal(12, calls[2].Triangles.Length);
        Assert.Equal(new Color(0, 1, 0), green.GetColor("_Fill"));
        Assert.Equal(A, red.GetColor("_Fill"));   // a copied material has its own parameters
    }

    [Fact]
    public void SpriteGeometryHonoursPivotFlipAndTextureRegion()
    {
        using var f = new RenderFixture(1000, 1000);
        // Size 5 shows 10 units over 1000 pixels, so one unit is 100 pixels and the world origin
        // lands at (500, 500).
        f.AddCamera(size: 5f);
        var sheet = new Texture2D(new PixelImage(200, 100), "sheet");
        var go = new GameObject("s");
        var sr = go.AddComponent<SpriteRenderer>();
        // The right half of the sheet, pivot at its bottom-left corner, 50 texels per unit: 2×2 units.
        sr.sprite = new Sprite(sheet, new Rect(100, 0, 100, 100), Vector2.Zero, 50f);
        sr.color = A;
        Assert.Equal(new Vector2(2, 2), sr.size);
        f.Frame();
        var tris = f.Device.Calls.Single().Triangles;
        var (min, max) = f.Device.BoundsOf(A);
        Assert.Equal(new Vector2(500, 300), min);  // from the centre, 2 units right and up
        Assert.Equal(new Vector2(700, 500), max);
        // The lambda captures the variable tris, so after the reassignment below it searches the
        // new frame's vertices. First throws if no vertex lies near the point.
        Vertex2D At(Vector2 p) => tris.First(v => Vector2.Distance(v.Position, p) < 0.01f);
        Assert.Equal(new Vector2(0.5f, 1f), At(new Vector2(500, 500)).Uv);  // bottom-left texel corner
        Assert.Equal(new Vector2(1f, 0f), At(new Vector2(700, 300)).Uv);    // top-right

        // Flipping both axes swaps the texture coordinates between opposite corners while the
        // corners stay at the same pixels.
        sr.flipX = true;
        sr.flipY = true;
        f.Frame();
        tris = f.Device.Calls.Single().Triangles;
        Assert.Equal(new Vector2(1f, 0f), At(new Vector2(500, 500)).Uv);
        Assert.Equal(new Vector2(0.5f, 1f), At(new Vector2(700, 300)).Uv);
    }

    [Fact]
    public void MeshesDrawThroughTheirFilterWithTintAndFlippedUvsAndBadMeshesAreSkippedWithOneLog()
    {
        using var f = new RenderFixture(1000, 1000);
        f.AddCamera(size: 5f);
        var go = new GameObject("mesh");
        var filter = go.AddComponent<MeshFilter>();
        var mr = go.AddComponent<MeshRenderer>();
        mr.color = new Color(1, 1, 1, 0.5f);
        var mesh = new Mesh { name = "tri" };
        mesh.SetVertices(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0) });
        mesh.SetUVs(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1) });
        mesh.SetColors(new[] { A, B, C });
        mesh.SetTriangles(new[] { 0, 1, 2 });
        filter.mesh = mesh;
        f.Frame();

        var call = f.Device.Calls.Single();
        Assert.Same(Texture2D.White, call.Texture);
        // World (0, 0) is the screen centre, and one unit along x adds 100 pixels.
        Assert.Equal(new Vector2(500, 500), call.Triangles[0].Position);
        Assert.Equal(new Vector2(600, 500), call.Triangles[1].Position);
        Assert.Equal(new Vector2(0, 1), call.Triangles[0].Uv);     // mesh v runs up, texture rows run down
        // The vertex colour is multiplied by the renderer's tint: (0, 1, 0, 1) times (1, 1, 1,
        // 0.5).
        Assert.Equal(new Color(0, 1, 0, 0.5f), call.Triangles[1].Color);

        // The mesh has three vertices, so index 7 is out of range. The mesh is then left out of
        // the frame, and two frames must add only one log entry.
        mesh.SetTriangles(new[] { 0, 1, 7 });
        f.Frame();
        f.Frame();
        Assert.Empty(f.Device.Calls);
        Assert.Single(f.Engine.Logger.Recent, e => e.Message.Contains("Mesh \"tri\""));

        mesh.Clear();   // an emptied mesh draws nothing, quietly
        f.Frame();
        Assert.Empty(f.Device.Calls);
    }

    [Fact]
    public void ManyRenderersSpillIntoSeveralCallsWithinTheIndexRange()
    {
        using var f = new RenderFixture();
        f.AddCamera();
        for (int i = 0; i < 17000; i++) f.AddSprite(A, Vector3.Zero);   // 68,000 vertices
        f.Frame();
        // Indices are ushort and can address 65,536 vertices in one call, so 17,000 * 4 = 68,000
        // need a second one even though texture and material never change.
        Assert.Equal(2, f.Device.Calls.Count);
        // Six indices per sprite must all arrive, so no sprite is lost or drawn twice at the
        // split.
        Assert.Equal(17000 * 6, f.Device.Calls.Sum(c => c.Triangles.Length));
    }
}

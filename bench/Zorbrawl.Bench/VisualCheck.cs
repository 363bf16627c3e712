/*
 * Opens a window and fills it with a fixed scene for judging the renderer by eye. Run creates the
 * host, whose device callback builds the engine and then the scene, and returns the host's result
 * as the exit value. Build lays out rows of sprites, recoloured discs, a layered pair and two
 * meshes, using the Sprite and Ring helpers to create the game objects.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Bench;

using Zorbrawl.Game.Art.Paint;

/// <summary>
/// A picture to look at: plain sprites, the same sprite recoloured by two materials of one custom shader,
/// a broken shader falling back, and a ring mesh turned about Y (it must look like an ellipse).
/// </summary>
internal static class VisualCheck
{

    public static int Run(string path)
    {
        // The engine needs the graphics device, so it is created inside the callback that receives
        // it, and the scene is built only once the engine exists.
        var host = new WindowHost(new WindowOptions(), device =>
        {
            var engine = new Zorbrawl.Engine.GameEngine(new EngineOptions { Graphics = device, Seed = 1 });
            Build();
            return engine;
        });
        return host.Run(10, path);
    }

    private static void Build()
    {
        // The layers are named before the sprites below select Background and Front by these
        // names.
        SortingLayers.Set("Background", "Default", "Front");
        BenchScene.BuildCamera();
        // At least four textures are needed, because index 3 is used for the front sprite.
        var textures = BenchScene.MakeTextures();
        for (int i = 0; i < textures.Length; i++)
            Sprite(textures[i], new Vector3(-6 + i * 1.6f, 3, 0), null, "plain" + i);

        // The game's own colour-swap shader on a disc painted in its fill key.
        var keyed = BenchScene.Shape("keyed", 128, (x, y) => x * x + y * y <= 1f, Ink.KeyFill);
        var green = Shaders.NewColorSwapMaterial(new Color(0.2f, 0.9f, 0.3f), new Color(0.05f, 0.2f, 0.08f), new Color(0.15f, 0.7f, 0.2f));
        green.name = "green";
        // Starts from green and changes only the fill, so the other two colours stay the same and
        // a difference on screen comes from this one property.
        var magenta = new Material(green) { name = "magenta" };
        magenta.SetColor("_Fill", new Color(0.95f, 0.2f, 0.8f));
        var flash = new Material(green) { name = "flash" };
        flash.SetFloat("_Flash", 0.6f);
        Sprite(keyed, new Vector3(-6, 0.5f, 0), green, "green");
        Sprite(keyed, new Vector3(-4.4f, 0.5f, 0), magenta, "magenta");
        Sprite(keyed, new Vector3(-2.8f, 0.5f, 0), flash, "flash");
        // Uses the same material as the first disc, after two variants have been drawn from it, so
        // the two should match; a difference would mean a property had carried over between
        // materials.
        Sprite(keyed, new Vector3(-1.2f, 0.5f, 0), green, "green again");
        // The source is deliberately invalid GLSL, so compiling it fails and the fallback has to
        // draw this sprite.
        var broken = new Material(new Shader("broken", "#version 330\nthis is not glsl"), "broken");
        Sprite(textures[1], new Vector3(0.4f, 0.5f, 0), broken, "broken shader");

        // Flipped sprite and a tinted one on the front layer over a background square.
        var back = Sprite(textures[1], new Vector3(3.5f, 2.2f, 0), null, "back");
        back.sortingLayerName = "Background";
        back.transform.localScale = new Vector3(3, 3, 1);
        back.color = new Color(0.4f, 0.4f, 0.5f);
        var front = Sprite(textures[3], new Vector3(3.5f, 2.2f, 0), null, "front");
        front.sortingLayerName = "Front";
        front.color = new Color(1f, 0.5f, 0.5f);

        // Two rings: one face on, one turned 65° about Y.
        Ring("ring flat", new Vector3(-3, -3, 0), 0f);
        Ring("ring turned", new Vector3(2, -3, 0), 65f);
    }

    private static SpriteRenderer Sprite(Texture2D tex, Vector3 pos, Material? mat, string name)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        var sr = go.AddComponent<SpriteRenderer>();
        // The full name is required because, inside this class, plain Sprite refers to the method.
        sr.sprite = Zorbrawl.Engine.Sprite.Create(tex, 128f);
        sr.material = mat;
        return sr;
    }

    private static void Ring(string name, Vector3 pos, float yDegrees)
    {
        const int segments = 48;
        // Vertices come in pairs, one per angle: even indices lie on the inner radius of 1.2 and
        // odd ones on the outer radius of 1.8.
        var verts = new Vector3[segments * 2];
        var cols = new Color[segments * 2];
        var tris = new int[segments * 6];
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            verts[i * 2] = new Vector3(MathF.Cos(a) * 1.2f, MathF.Sin(a) * 1.2f, 0);
            verts[i * 2 + 1] = new Vector3(MathF.Cos(a) * 1.8f, MathF.Sin(a) * 1.8f, 0);
            cols[i * 2] = cols[i * 2 + 1] = Color.Lerp(new Color(1f, 0.85f, 0.2f), new Color(1f, 0.3f, 0.1f), i / (float)segments);
            // Wraps the last segment back to the first pair, closing the ring without duplicate
            // vertices: for i = 47, n is 0.
            int n = (i + 1) % segments;
            // Two triangles fill each segment's quad: segment 0 uses 0, 1, 3 and 0, 3, 2, and
            // segment 47 uses 94, 95, 1 and 94, 1, 0.
            tris[i * 6] = i * 2; tris[i * 6 + 1] = i * 2 + 1; tris[i * 6 + 2] = n * 2 + 1;
            tris[i * 6 + 3] = i * 2; tris[i * 6 + 4] = n * 2 + 1; tris[i * 6 + 5] = n * 2;
        }
        var go = new GameObject(name);
        go.transform.position = pos;
        // At 65° the x extent shrinks by cos 65°, about 0.42, so the outer radius reaches about
        // 0.76 sideways but still 1.8 upwards.
        go.transform.localRotation = Mathf.Euler(0, yDegrees, 0);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = new Mesh { name = name, vertices = verts, colors = cols, triangles = tris };
    }
}

using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Ui;


/// <summary>Keeps the iris centred on the current main camera and large enough for its view at any aspect ratio.</summary>
public sealed class TransitionFollower : Behaviour
{
    protected override void LateUpdate()
    {
        var cam = Camera.main;
        var t = GetComponent<Transition>();
        if (cam == null || t == null) return;
        var p = cam.transform.position;
        transform.position = new Vector3(p.X, p.Y, 0);
        // The open iris must clear the view's corners; the ring is authored around radius_in.
        float halfH = cam.orthographicSize, halfW = halfH * cam.aspect;
        float needed = MathF.Sqrt(halfW * halfW + halfH * halfH) * 1.04f;
        float k = t.radius_in > 0 ? needed / t.radius_in : 1f;
        transform.localScale = new Vector3(k, k, 1);
    }
}

/*
 * Checks AnimationCurve against values worked out by hand: the cubic between two keys, the
 * ready-made shapes, weighted tangents, wrap modes, key order and allocation. A test builds a
 * curve, reads it with Evaluate and compares the result. No state passes from one test to another,
 * so they can run in any order. Two tests sweep the curve in steps of 0.01 to catch errors between
 * the hand-picked times.
 */
using Zorbrawl.Engine.Tests.Support;
namespace Zorbrawl.Engine.Tests.Animation;

public class AnimationCurveTests
{
    private const float Tol = 1e-4f;

    // Key (0, 0) leaving with slope 2, key (2, 1) entering with slope -1; values worked out from the Hermite basis.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.8125f)]
    [InlineData(1f, 1.25f)]
    [InlineData(2f, 1f)]
    public void HermiteSegmentMatchesHandComputedValues(float t, float expected)
    {
        // The segment lasts 2, so slopes are doubled before they enter the basis: at t = 0.5, u is
        // 0.25 and the sum is 0.140625 × 4 + 0.15625 × 1 + 0.046875 × 2 = 0.8125.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(2f, 1f, -1f, 0f));
        Assert.Equal(expected, curve.Evaluate(t), Tol);
    }

    [Theory]
    [InlineData("ease", 0.5f, 0.5f)]
    [InlineData("ease", 0.25f, 0.15625f)]
    [InlineData("ease", 0f, 0f)]
    [InlineData("ease", 1f, 1f)]
    [InlineData("linear", 0.3f, 0.3f)]
    [InlineData("linear", 0.8f, 0.8f)]
    [InlineData("constant", 0.6f, 0.7f)]
    public void HelpersGiveTheirShapes(string kind, float t, float expected)
    {
        // Ease has flat ends, so its value is 3u² − 2u³: at 0.25 that is 0.1875 − 0.03125 =
        // 0.15625.
        var curve = kind switch
        {
            "ease" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
            "linear" => AnimationCurve.Linear(0f, 0f, 1f, 1f),
            _ => AnimationCurve.Constant(0f, 1f, 0.7f),
        };
        Assert.Equal(expected, curve.Evaluate(t), Tol);
    }

    [Fact]
    public void WeightsOfOneThirdGiveTheUnweightedCurve()
    {
        // The middle key enters with slope 1.5 and leaves with −4, so mixing up its two sides
        // would show.
        var plain = new AnimationCurve(new Keyframe(0f, 1f, 0f, 3f), new Keyframe(0.7f, -2f, 1.5f, -4f), new Keyframe(2f, 0.5f, 0.2f, 0f));
        var keys = plain.keys;
        for (int i = 0; i < keys.Length; i++)
        {
            // A handle one third of the way along the segment makes time run evenly with the curve
            // parameter, which is what an unweighted segment does.
            keys[i].inWeight = keys[i].outWeight = 1f / 3f;
            keys[i].weightedMode = WeightedMode.Both;
        }
        var weighted = new AnimationCurve(keys);
        for (float t = 0f; t <= 2f; t += 0.01f)
            Assert.Equal(plain.Evaluate(t), weighted.Evaluate(t), 1e-4f);
    }

    [Fact]
    public void HeavyWeightsBendTheTimeAxis()
    {
        // Time handles at 1 and 1 make the segment's time 1 − (1 − u)³, its value 3u² − 2u³:
        // at time 7/8 the parameter is 1/2 and the value 1/2 (an unweighted segment gives 0.957).
        var k0 = new Keyframe(0f, 0f, 0f, 0f) { outWeight = 1f, weightedMode = WeightedMode.Out };
        // An incoming weight is measured back from its own key, so 0 leaves this handle at time 1.
        var k1 = new Keyframe(1f, 1f, 0f, 0f) { inWeight = 0f, weightedMode = WeightedMode.In };
        var curve = new AnimationCurve(k0, k1);
        Assert.Equal(0.5f, curve.Evaluate(0.875f), Tol);
        Assert.Equal(0f, curve.Evaluate(0f), Tol);
        Assert.Equal(1f, curve.Evaluate(1f), Tol);
        float last = -1f;
        for (float t = 0f; t <= 1f; t += 0.01f)
        {
            float v = curve.Evaluate(t);
            // The small slack absorbs float rounding; a real step backwards would still fail.
            Assert.True(v >= last - 1e-5f, $"not monotonic at {t}");
            last = v;
        }
    }

    [Theory]
    [InlineData(WrapMode.Clamp, 5f, 1f)]
    [InlineData(WrapMode.Clamp, -1f, 0f)]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(WrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(WrapMode.Loop, 3.5f, 0.5f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 2.25f, 0.25f)]
    [InlineData(WrapMode.PingPong, -0.25f, 0.25f)]
    public void WrapModesReadOutsideTheKeys(WrapMode mode, float t, float expected)
    {
        // On this line value equals time, so the expected number is also the time that wrapping
        // leads to: PingPong folds 2.25 back to 0.25.
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        curve.preWrapMode = mode;
        curve.postWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(t), Tol);
    }

    [Fact]
    public void KeysStayInTimeOrderAndInfiniteTangentsStep()
    {
        var curve = new AnimationCurve();
        Assert.Equal(0f, curve.Evaluate(3f));
        Assert.Equal(0, curve.AddKey(1f, 5f));
        // AddKey returns the index where the key landed, so the earlier time goes in front; a time
        // already taken gives −1 and adds nothing.
        Assert.Equal(0, curve.AddKey(0f, 2f));
        Assert.Equal(-1, curve.AddKey(1f, 9f));
        Assert.Equal(2, curve.length);
        Assert.Equal(new[] { 0f, 1f }, curve.keys.Select(k => k.time));

        // An infinite tangent holds the left key's value right up to the next key's time.
        var step = new AnimationCurve(new Keyframe(0f, 2f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f, float.PositiveInfinity, 0f));
        Assert.Equal(2f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(3f, 7f)).Evaluate(-10f));
    }

    [Fact]
    public void EvaluateAllocatesNothing()
    {
        var k1 = new Keyframe(1f, 1f, 0f, 0f) { inWeight = 0.8f, weightedMode = WeightedMode.In };
        // Reading to almost 10 on a curve 2 long covers the weighted segment, the plain one and
        // the folding.
        var curve = new AnimationCurve(new Keyframe(0f, 0f), k1, new Keyframe(2f, 0f)) { postWrapMode = WrapMode.PingPong };
        float sum = curve.Evaluate(0.5f);
        Assert.Equal(0, Allocations.Steady(() => { for (int i = 0; i < 10000; i++) sum += curve.Evaluate(i * 0.001f); }));
        Assert.True(float.IsFinite(sum));
    }
}

/*
 * Checks the energy and stamina bar: clamping of written values, the size of the fills, the ghost
 * fill that trails falling energy, and the flash when stamina starts to drop. The constructor
 * wires plain images into the bar, sets tuning values that the expectations rely on, and fills
 * both values to their maximum. Setters update the fills at once, so many checks need no frame;
 * the ghost's descent and the end of the flash need frames to pass.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Hud;

[Collection("GameState")]
public sealed class ThumbEnergyBarTests : IDisposable
{
    private readonly HudRig rig = new();
    private readonly ThumbEnergyBar bar;
    private readonly Image energy, ghost, stamina;

    public ThumbEnergyBarTests()
    {
        energy = rig.Box("Energy", new Vector2(400, 30));
        ghost = rig.Box("Ghost", new Vector2(400, 30));
        stamina = rig.Box("Stamina", new Vector2(300, 12));
        var go = new GameObject("Bar");
        // The object stays inactive while its fields are assigned, so that activation finds the
        // images and tuning values already set.
        go.SetActive(false);
        bar = go.AddComponent<ThumbEnergyBar>();
        bar.energyBar = energy;
        bar.energyGhostBar = ghost;
        bar.staminaBar = stamina;
        bar.ghostSpeed = 5f;
        bar.ghostMinDelta = 0.5f;
        bar.minStaminaSize = 6f;
        bar.staminaFlashTime = 0.3f;
        go.SetActive(true);
        bar.CurrentEnergy = bar.max_energy;
        bar.CurrentStamina = bar.max_stamina;
        rig.Frame();
    }

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(42.5f, 42.5f)]
    [InlineData(150f, 100f)]
    [InlineData(float.NaN, 0f)]
    public void Writes_are_clamped_and_the_fills_follow(float written, float expected)
    {
        bar.CurrentEnergy = written;
        bar.CurrentStamina = written;
        Assert.Equal(expected, bar.CurrentEnergy);
        Assert.Equal(expected, bar.CurrentStamina);
        // Energy scales its image while stamina changes its width, with 6 as the floor. Writing
        // 42.5 gives a scale of 0.425 and a width of 127.5; writing 0 or NaN gives a scale of 0
        // and a width of 6.
        Assert.Equal(expected / 100f, energy.transform.localScale.X, 4);
        Assert.Equal(1f, energy.transform.localScale.Y);
        Assert.Equal(MathF.Max(300f * expected / 100f, 6f), stamina.rectTransform.sizeDelta.X, 3);
        Assert.Equal(12f, stamina.rectTransform.sizeDelta.Y);
    }

    [Fact]
    public void Maxima_come_from_the_remote_keys()
    {
        // The bar already exists when the store changes, so the maxima must be looked up
        // afterwards rather than fixed at construction. Energy 150 of 200 then fills 0.75, and
        // stamina 80 is cut to 50.
        TestGame.UseStore(("rules_totalHealth", typeof(float), 200f), ("rules_totalStamina", typeof(float), 50f));
        Assert.Equal(200f, bar.max_energy);
        Assert.Equal(50f, bar.max_stamina);
        bar.CurrentEnergy = 150f;
        Assert.Equal(0.75f, energy.transform.localScale.X, 4);
        bar.CurrentStamina = 80f;
        Assert.Equal(50f, bar.CurrentStamina);
    }

    [Theory]
    [InlineData(6f, 6f, true)]
    [InlineData(0f, 0f, false)]
    public void Empty_stamina_keeps_its_minimum_width_or_hides(float minimum, float width, bool drawn)
    {
        // With a minimum of 0 an empty fill has no width and its image is disabled; the later
        // write of 50 must enable it again.
        bar.minStaminaSize = minimum;
        bar.CurrentStamina = 0f;
        Assert.Equal(width, stamina.rectTransform.sizeDelta.X);
        Assert.Equal(drawn, stamina.enabled);
        bar.CurrentStamina = 50f;
        Assert.True(stamina.enabled);
        Assert.Equal(150f, stamina.rectTransform.sizeDelta.X, 3);
    }

    [Fact]
    public void The_trailing_fill_holds_while_energy_is_written_every_frame_then_slides_down()
    {
        // Sixty writes of 0.5 take energy from 100 to 70, and the ghost must not move during any
        // frame that had a write.
        for (int i = 0; i < 60; i++)
        {
            bar.CurrentEnergy -= 0.5f;
            rig.Frame();
        }
        Assert.Equal(70f, bar.CurrentEnergy, 3);
        Assert.Equal(1f, ghost.transform.localScale.X);

        // This is the first frame without a write, so the ghost starts down but must not reach 70
        // in one step.
        rig.Frame();
        float first = bar.CurrentEnergyGhost;
        Assert.InRange(first, 70.01f, 99.99f);
        rig.Frames(120);
        Assert.Equal(70f, bar.CurrentEnergyGhost, 3);
        Assert.Equal(0.7f, ghost.transform.localScale.X, 3);
    }

    [Fact]
    public void The_trailing_fill_jumps_up_with_the_energy()
    {
        bar.CurrentEnergy = 10f;
        // The ghost has to settle at 10 first; otherwise the rise to 80 wouldn't show it being
        // pulled upwards.
        rig.Frames(200);
        Assert.Equal(10f, bar.CurrentEnergyGhost, 3);
        bar.CurrentEnergy = 80f;
        Assert.Equal(80f, bar.CurrentEnergyGhost);
    }

    [Fact]
    public void Stamina_flashes_when_it_starts_to_fall_and_not_again_while_it_keeps_falling()
    {
        var mat = stamina.material!;
        Assert.False(bar.IsFlashingStamina);
        bar.CurrentStamina = 90f;
        Assert.True(bar.IsFlashingStamina);
        Assert.Equal(1f, mat.GetFloat(ThumbEnergyBar.FlashParameter), 3);
        // These frames outlast the 0.3 s flash while stamina falls in each one, so a flash
        // restarted by every drop would still be running at the end.
        for (int i = 0; i < 30; i++)
        {
            bar.CurrentStamina -= 0.1f;
            rig.Frame();
        }
        Assert.False(bar.IsFlashingStamina);
        Assert.Equal(0f, mat.GetFloat(ThumbEnergyBar.FlashParameter));

        // The rise ends the earlier fall, so the next drop counts as a new start. No frame runs
        // between the writes, so the setter alone must notice this.
        bar.CurrentStamina += 1f;
        bar.CurrentStamina -= 1f;
        Assert.True(bar.IsFlashingStamina);
    }

    [Fact]
    public void The_stamina_fill_gets_its_own_material()
    {
        var shared = new Material(ThumbEnergyBar.FlashShader, "shared");
        var other = rig.Box("Other", new Vector2(300, 12));
        other.material = shared;
        var go = new GameObject("Bar2");
        go.SetActive(false);
        var second = go.AddComponent<ThumbEnergyBar>();
        second.staminaBar = other;
        go.SetActive(true);
        // Activation swaps in a separate material, which keeps one bar's flash off other images
        // that use the shared one.
        Assert.NotSame(shared, other.material);
        second.CurrentStamina = 10f;
        Assert.Equal(0f, shared.GetFloat(ThumbEnergyBar.FlashParameter));
    }
}

/*
 * Shows the two marks of a match's progress, which are updated separately. UpdateValues redraws
 * the markers from results, so it has to be called after that list changes, while setting
 * CrackLevel redraws the cracks at once.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Hud;

/// <summary>One side's round-win markers, and the cracks that grow with every round it lost.</summary>
public sealed class ThumbVictoriesCounter : Behaviour
{
    public enum VictoryState
    {
        empty = 0,
        victory = 1,
        perfect = 2,
    }

    public Image?[] toggles = Array.Empty<Image?>();
    public Sprite? emptySrite, victorySprite, perfectSprite;
    public List<VictoryState> results = new();
    public Image? cracksImage;
    public SwipeThresholdImage? cracksShine;
    public float shineDelay = 0.6f;
    public float firstCrackValue = 0.45f;
    private int m_crackLevel;

    public int CrackLevel
    {
        get => m_crackLevel;
        // Level 0 or less clears the cracks, 1 fills them to firstCrackValue, and 2 or more fills
        // them and sends the shine across after shineDelay. Setting 2 again repeats the shine.
        set
        {
            m_crackLevel = value;
            if (value <= 0) SetCracks(0f);
            else if (value == 1) SetCracks(firstCrackValue);
            else
            {
                SetCracks(1f);
                cracksShine?.Swipe(shineDelay);
            }
        }
    }

    public void UpdateValues()
    {
        foreach (var t in toggles)
            if (t != null) t.sprite = emptySrite;
        // Results beyond the last marker are ignored, and markers without a result keep the empty
        // sprite set above.
        int n = Math.Min(results?.Count ?? 0, toggles.Length);
        for (int k = 0; k < n; k++)
        {
            var t = toggles[k];
            if (t == null) continue;
            t.sprite = results![k] switch
            {
                VictoryState.perfect => perfectSprite,
                VictoryState.victory => victorySprite,
                _ => emptySrite,
            };
        }
    }

    private void SetCracks(float fill)
    {
        if (cracksImage != null) cracksImage.fillAmount = fill;
    }
}

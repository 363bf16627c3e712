/*
 * On every enable, anchors its own RectTransform to the match winner's bottom corner and points
 * the horizontal offset inward from there.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Ui;

/// <summary>Moves the cross-promotion element to the winner's lower corner when it is shown.</summary>
public sealed class CrossPromoOnWinnerSide : Behaviour
{
    protected override void OnEnable()
    {
        if (transform is not RectTransform rt) return;
        var match = GameManager.Match;
        // With no winner this is false, so the element goes bottom right.
        bool leftWon = match.Winner != null && ReferenceEquals(match.Winner, match.PlayerLeft);
        var corner = leftWon ? UiKit.BottomLeft : UiKit.BottomRight;
        var p = rt.anchoredPosition;
        rt.anchorMin = rt.anchorMax = corner;
        // Abs makes repeated enables harmless: x = -40 becomes 40 on the left, and 40 becomes -40
        // on the right.
        rt.anchoredPosition = new Vector2(leftWon ? MathF.Abs(p.X) : -MathF.Abs(p.X), p.Y);
    }
}

namespace Zorbrawl.Game.Round.Rules;

/// <summary>
/// One frame of both sides' input: bit 0 is the left side held down, bit 1 the right. A bot's side
/// needs none (the bot decides inside the step), so its bit is ignored.
/// </summary>
public readonly record struct RulesInput(byte Bits)
{
    public const byte Left = 1, Right = 2;

    public bool LeftHeld => (Bits & Left) != 0;
    public bool RightHeld => (Bits & Right) != 0;

    public bool Held(int side) => (Bits & (side == 0 ? Left : Right)) != 0;

    public static RulesInput Of(bool left, bool right) => new((byte)((left ? Left : 0) | (right ? Right : 0)));

    /// <summary>The same input with one side's bit set or cleared.</summary>
    public RulesInput With(int side, bool down)
    {
        byte bit = side == 0 ? Left : Right;
        return new((byte)(down ? Bits | bit : Bits & ~bit));
    }

    public static implicit operator RulesInput(byte bits) => new(bits);
}

using Zorbrawl.Engine;

namespace Zorbrawl.Game.Rewards;

/// <summary>
/// The device's date, time and time zone, as the timed gift counts them. Injected so tests and review
/// scenes can set the date and move between zones; the system clock otherwise.
/// </summary>
public static class DeviceClock
{
    private static TimeProvider provider = TimeProvider.System;

    static DeviceClock() => StaticState.Register(() => provider = TimeProvider.System);

    public static TimeProvider Provider
    {
        get => provider;
        set => provider = value ?? TimeProvider.System;
    }

    public static DateTime UtcNow => provider.GetUtcNow().UtcDateTime;
    public static TimeZoneInfo LocalZone => provider.LocalTimeZone;
}

/// <summary>A clock that stands where it is told: for tests and the review scene.</summary>
public sealed class SetClock : TimeProvider
{
    public DateTimeOffset Now;
    public TimeZoneInfo Zone;

    public SetClock(DateTimeOffset now, TimeZoneInfo? zone = null)
    {
        Now = now;
        Zone = zone ?? TimeZoneInfo.Utc;
    }

    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();
    public override TimeZoneInfo LocalTimeZone => Zone;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>
/// A local date-time packed into one signed 64-bit number, the form the gift's opening time is
/// stored in: bit 63 marks a local time and bits 0-61 carry the instant in UTC as 100 ns ticks since
/// 0001-01-01 (a negative count wrapped by 2^62). Because the instant is UTC, a change of time zone
/// moves the wall-clock reading but not the moment the gift opens.
/// </summary>
public static class PackedLocalTime
{
    private const long LocalMask = unchecked((long)0x8000000000000000UL);
    private const long UtcMask = 0x4000000000000000L;
    private const long TicksMask = 0x3FFFFFFFFFFFFFFFL;
    private const long TicksCeiling = 0x4000000000000000L;

    /// <summary>The packed form of the instant <paramref name="utc"/>, marked as a local time.</summary>
    public static long Pack(DateTime utc)
    {
        long ticks = ToUtc(utc, DeviceClock.LocalZone).Ticks;
        return ticks | LocalMask;
    }

    /// <summary>
    /// The UTC instant a packed value stands for. Values marked UTC read as UTC; values with no mark read
    /// as a wall-clock time in <paramref name="zone"/>. False when the number cannot be a date-time.
    /// </summary>
    public static bool TryUnpack(long packed, TimeZoneInfo zone, out DateTime utc)
    {
        utc = default;
        long ticks = packed & TicksMask;
        if ((packed & LocalMask) != 0)
        {
            // Local times near year 1 east of Greenwich had a negative UTC count, wrapped on the way in.
            if (ticks > DateTime.MaxValue.Ticks) ticks -= TicksCeiling;
            ticks = Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
            utc = new DateTime(ticks, DateTimeKind.Utc);
            return true;
        }
        if (ticks > DateTime.MaxValue.Ticks) return false;
        if ((packed & UtcMask) != 0)
        {
            utc = new DateTime(ticks, DateTimeKind.Utc);
            return true;
        }
        utc = ToUtc(new DateTime(ticks, DateTimeKind.Unspecified), zone);
        return true;
    }

    /// <summary>Reads the stored decimal text; false (and nothing read) for text that is not a packed date-time.</summary>
    public static bool TryParse(string? text, TimeZoneInfo zone, out DateTime utc)
    {
        utc = default;
        return long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out long packed)
            && TryUnpack(packed, zone, out utc);
    }

    public static string Format(DateTime utc) => Pack(utc).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The wall-clock reading of a UTC instant in <paramref name="zone"/>.</summary>
    public static DateTime ToLocal(DateTime utc, TimeZoneInfo zone) => TimeZoneInfo.ConvertTimeFromUtc(ToUtc(utc, zone), zone);

    private static DateTime ToUtc(DateTime value, TimeZoneInfo zone)
    {
        if (value.Kind == DateTimeKind.Utc) return value;
        if (value.Kind == DateTimeKind.Local) return value.ToUniversalTime();
        // A wall time in the spring-forward gap reads with the zone's standard offset instead of failing.
        long ticks = value.Ticks - zone.GetUtcOffset(value).Ticks;
        return new DateTime(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
    }
}

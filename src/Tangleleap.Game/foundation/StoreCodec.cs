using System.Globalization;

namespace Tangleleap.Foundation;

/// <summary>
/// The text encodings of stored values, used by every reader and writer so that all of them agree:
/// colon lists of decimal integers, "dd/MM/yyyy" dates and the player-state pair.
/// </summary>
public static class StoreCodec
{
    public const char ListSeparator = ':';
    public const string DatePattern = "dd/MM/yyyy";

    /// <summary>What a missing or unreadable stored date means: long past.</summary>
    public static readonly DateTime LongPast = DateTime.MinValue;

    /// <summary>Decimal integers joined with ":" (no spaces, no trailing separator).</summary>
    public static string JoinList(IEnumerable<int> values) =>
        string.Join(ListSeparator, values.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>One integer per ":"-separated piece; a piece that is not a decimal integer gives 0.</summary>
    public static int[] SplitList(string? text)
    {
        var pieces = (text ?? "").Split(ListSeparator);
        var values = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++) values[i] = ParsePiece(pieces[i]);
        return values;
    }

    /// <summary>Exactly <paramref name="count"/> integers: the pieces of the list, with 0 for pieces that are missing or unreadable.</summary>
    public static int[] SplitList(string? text, int count)
    {
        var pieces = SplitList(text);
        var values = new int[count];
        Array.Copy(pieces, values, Math.Min(count, pieces.Length));
        return values;
    }

    private static int ParsePiece(string piece) =>
        int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>The calendar date as "dd/MM/yyyy" in the invariant culture.</summary>
    public static string FormatDate(DateTime date) => date.ToString(DatePattern, CultureInfo.InvariantCulture);

    /// <summary>The date of a "dd/MM/yyyy" text; <see cref="LongPast"/> when the text is missing or does not match exactly.</summary>
    public static DateTime ParseDate(string? text) =>
        DateTime.TryParseExact(text, DatePattern, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d.Date : LongPast;

    /// <summary>"PLAYER_STATE": the power level digit, ";" and the level number, e.g. "2;15".</summary>
    public static string FormatPlayerState(int lifes, int level) =>
        lifes.ToString(CultureInfo.InvariantCulture) + ";" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a "PLAYER_STATE" text; false when it is empty or malformed.</summary>
    public static bool TryParsePlayerState(string? text, out int lifes, out int level)
    {
        lifes = 0; level = 0;
        var parts = (text ?? "").Split(';');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out lifes)
            && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out level);
    }
}

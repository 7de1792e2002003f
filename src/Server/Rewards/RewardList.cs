using System.Globalization;
using System.Text;

namespace Liyuan.Server.Rewards;

/// <summary>
/// A reward list in the game's entry-list text: "[id,amount];[id,amount]". Mail attachments and gift codes
/// carry it to the client unchanged, so it is checked and written in its plain form when an admin enters it.
/// </summary>
internal static class RewardList
{
    /// <summary>Parses and rewrites the list; false when any entry is not two positive whole numbers in brackets.</summary>
    public static bool TryNormalize(string text, out string normalized)
    {
        normalized = string.Empty;
        var entries = text.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (entries.Length == 0)
        {
            return false;
        }

        var sb = new StringBuilder();
        foreach (var entry in entries)
        {
            if (entry.Length < 5 || entry[0] != '[' || entry[^1] != ']')
            {
                return false;
            }

            var parts = entry[1..^1].Split(',', StringSplitOptions.TrimEntries);
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id <= 0
                || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var amount) || amount <= 0)
            {
                return false;
            }

            if (sb.Length > 0)
            {
                sb.Append(';');
            }

            sb.Append('[').Append(id.ToString(CultureInfo.InvariantCulture)).Append(',').Append(amount.ToString(CultureInfo.InvariantCulture)).Append(']');
        }

        normalized = sb.ToString();
        return true;
    }
}

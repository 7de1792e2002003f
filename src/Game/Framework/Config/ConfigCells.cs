namespace Liyuan.Game.Framework;

/// <summary>
/// Readers for the text cells of one row, named after the launcher's property list readers but taking the field
/// name, so a bad cell is reported with its table, row and field. Handed to a row converter by the config loader.
/// </summary>
public sealed class ConfigCells
{
    internal ConfigCells() { }

    public int[] JsonToProperty(string field, string? text) => Read(field, text, PropertyListParser.Flat);

    public float[] JsonToProperty_Float(string field, string? text) => Read(field, text, PropertyListParser.FlatFloat);

    public long[] JsonToProperty_long(string field, string? text) => Read(field, text, PropertyListParser.FlatLong);

    public List<int[]> JsonToProperty_All(string field, string? text) => Read(field, text, PropertyListParser.Entries);

    public List<float[]> JsonToProperty_All_Float(string field, string? text) => Read(field, text, PropertyListParser.EntriesFloat);

    public List<long[]> JsonToProperty_All_long(string field, string? text) => Read(field, text, PropertyListParser.EntriesLong);

    public List<string[]> JsonStringSpile_ValueArray(string field, string? text) => Read(field, text, PropertyListParser.EntryStrings);

    public long[] JsonStringSpile_Value_long(string field, string? text, int index)
    {
        try
        {
            return PropertyListParser.EntryColumnLong(text, index);
        }
        catch (FormatException ex)
        {
            throw new ConfigCellException(field, ex.Message);
        }
    }

    /// <summary>Refuses the row with a reason of the owner's own (a value out of its range, for example).</summary>
    public void Check(string field, bool ok, string reason)
    {
        if (!ok) throw new ConfigCellException(field, reason);
    }

    private static TResult Read<TResult>(string field, string? text, Func<string?, TResult> reader)
    {
        try
        {
            return reader(text);
        }
        catch (FormatException ex)
        {
            throw new ConfigCellException(field, ex.Message);
        }
    }
}

namespace Liyuan.Game.Framework;

/// <summary>Turns one file-side record into its runtime record; text cells are read through <paramref name="cells"/>.</summary>
public delegate T ConfigRowConverter<in TJson, out T>(TJson row, ConfigCells cells);

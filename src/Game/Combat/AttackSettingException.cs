namespace Liyuan.Game.Combat;

/// <summary>Thrown by <see cref="AttackSettingReader"/>; carries the file, wave and field of the bad value.</summary>
public sealed class AttackSettingException(AttackSettingError error, Exception? inner = null) : Exception(error.Message, inner)
{
    public AttackSettingError Error { get; } = error;
}

namespace Liyuan.Game.Framework;

/// <summary>
/// One row of the service table: the class name the registry keys it by, and how to make it. A row without a
/// factory is skipped by the boot.
/// </summary>
public sealed record ServiceRegistration(string Name, Func<ServiceBase>? Create);

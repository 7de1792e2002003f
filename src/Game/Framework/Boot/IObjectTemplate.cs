using Liyuan.Engine.Core;

namespace Liyuan.Game.Framework;

/// <summary>A loaded object template: makes new instances of what its asset key names.</summary>
public interface IObjectTemplate
{
    /// <summary>The asset key.</summary>
    string Key { get; }

    /// <summary>Builds a new instance under <paramref name="parent"/> (a root object when null), at once.</summary>
    GameObject Instantiate(Transform? parent);
}

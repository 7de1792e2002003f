using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;

namespace Liyuan.Engine.Assets;

/// <summary>
/// One named picture of a <see cref="SpriteSheet"/>: the sheet's texture, the picture's rectangle in texture pixels and
/// its nine-slice border (X left, Y top, Z right, W bottom; zero for none).
/// </summary>
public sealed record SheetSprite(string Name, TextureHandle Texture, Rect Source, Vector4 Border = default);

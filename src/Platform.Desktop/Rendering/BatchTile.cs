using Raylib_cs;

namespace Skirmish.Platform.Desktop.Rendering;

/// <summary>
/// One drawable piece of a settled group: its meshes and world box. A ground-sized member is cut into tiles of its
/// own (<paramref name="Backdrop"/>), so each tile is lit only by the lamps that reach it and looks up shadows only
/// inside the shadow map's square; backdrops are drawn after everything that may stand on them.
/// </summary>
internal readonly record struct BatchTile(Mesh[] Chunks, Bounds Bounds, bool Backdrop);

namespace Skirmish.Platform.Navigation;

/// <summary>
/// One convex piece of the walkable surface: a rectangle of heightfield cells on one connected layer.
/// Its portals are <see cref="PortalCount"/> entries of the surface's portal table from <see cref="FirstPortal"/>.
/// </summary>
internal readonly record struct NavRegion(int X0, int Z0, int X1, int Z1, float MinY, float MaxY, int Component, int FirstPortal, int PortalCount);

using System.Numerics;

namespace TesselHelpers;

/// <summary>A detected swipe: its direction (a unit vector along x or y) and where it began and ended in screen pixels.</summary>
public sealed record SwipeEventData(Vector2 direction, Vector2 startMousePos, Vector2 endMousePos);

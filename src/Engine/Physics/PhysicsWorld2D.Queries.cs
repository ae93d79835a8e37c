/*
 * Answers ray, circle-cast and overlap queries against the bodies in the Aether world, so a query
 * sees body poses rather than component transforms. Each public query resets the scratch list,
 * lets Aether's broad phase call back with fixtures, drops those that Accepts refuses, and runs an
 * exact test on the rest. AddScratch merges hits to one per collider, and the public method then
 * picks one or copies them to the caller. The scratch hits, candidate list, layer mask and cast
 * length are fields shared by the queries, so one query has to finish before the next begins.
 */
using System.Numerics;

using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Fletch.Engine.Physics;

/// <summary>Ray casts, circle casts and overlap queries of the 2D world. Results go into caller buffers.</summary>
public sealed partial class PhysicsWorld2D
{
    /// <summary>Length used for rays of infinite length.</summary>
    private const float UnboundedCastLength = 100_000f;

    /// <summary>
    /// Gap at which a swept circle counts as touching. It ends the sweep once the remaining steps
    /// become tiny, instead of chasing an exact zero.
    /// </summary>
    private const float CastTolerance = 0.005f;

    /// <summary>
    /// Both delegates are assigned once in the constructor, so a query passes a stored instance
    /// rather than allocating a new one.
    /// </summary>
    private readonly RayCastReportFixtureDelegate _raycastCallback;
    private readonly QueryReportFixtureDelegate _queryCallback;
    private readonly List<Fixture> _candidates = [];
    /// <summary>
    /// Only the centre of this circle matters: distance tests run with UseRadii off and add the
    /// caller's radius themselves, so one probe serves every radius.
    /// </summary>
    private readonly CircleShape _probeCircle = new(0.5f, 1f);
    /// <summary>
    /// Keys are held weakly, so a cached entry can go when its shape is collected and no removal
    /// call is needed.
    /// </summary>
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Shape, DistanceProxy[]> _proxies = new();
    private DistanceProxy? _probeProxy;
    private RaycastHit2D[] _scratchHits = new RaycastHit2D[16];
    /// <summary>
    /// Number of valid entries in the scratch array. What lies beyond it may be left over from an
    /// earlier query.
    /// </summary>
    private int _scratchCount;
    /// <summary>
    /// Aether's callbacks take no mask argument, so the mask travels through this field and must be
    /// set before the world is queried.
    /// </summary>
    private int _queryMask;
    private float _castLength;

    /// <summary>The nearest collider on the ray, or a default hit.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        // Hits arrive in broad-phase order, not by distance, so the nearest one has to be searched
        // for.
        var count = CollectRayHits(origin, direction, distance, layerMask);
        var best = -1;
        for (var i = 0; i < count; i++)
        {
            if (best < 0 || _scratchHits[i].Fraction < _scratchHits[best].Fraction)
            {
                best = i;
            }
        }

        return best < 0 ? default : _scratchHits[best];
    }

    /// <summary>Every collider on the ray, nearest first, one hit per collider; returns how many went into <paramref name="results"/>.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance, int layerMask)
    {
        var count = CollectRayHits(origin, direction, distance, layerMask);
        return CopySorted(count, results);
    }

    /// <summary>Every collider a circle touches while moving along <paramref name="direction"/>, nearest first.</summary>
    public int CircleCastAll(Vector2 origin, float radius, Vector2 direction, RaycastHit2D[] results, float distance, int layerMask)
    {
        _scratchCount = 0;
        if (!TryNormalize(direction, out var dir))
        {
            // Without a usable direction the cast becomes an overlap test at the origin. The unit
            // x axis then only feeds the fallback normal, which needs a non-zero vector.
            dir = Vector2.UnitX;
            distance = 0f;
        }

        distance = float.IsPositiveInfinity(distance) ? UnboundedCastLength : MathF.Max(0f, distance);
        radius = MathF.Max(radius, 0.0001f);
        var end = origin + (dir * distance);
        // The box covers the whole swept path. Min and max keep its corners ordered when the cast
        // runs towards negative x or y.
        var box = new AABB(
            new AVector2(MathF.Min(origin.X, end.X) - radius, MathF.Min(origin.Y, end.Y) - radius),
            new AVector2(MathF.Max(origin.X, end.X) + radius, MathF.Max(origin.Y, end.Y) + radius));
        GatherCandidates(box, layerMask);

        var probe = ProbeProxy;
        foreach (var fixture in _candidates)
        {
            var collider = (Collider2D)fixture.Tag;
            fixture.Body.GetTransform(out ATransform bodyTransform);
            for (var child = 0; child < fixture.Shape.ChildCount; child++)
            {
                if (SweepCircle(probe, ProxyOf(fixture.Shape, child), radius, origin, dir, distance, fixture.Shape.Radius, bodyTransform, out var travelled, out var point))
                {
                    var centre = origin + (dir * travelled);
                    var normal = centre - point;
                    // When the circle's centre coincides with the contact point there is no
                    // direction to normalise, so the normal faces back along the cast.
                    normal = normal.LengthSquared() > 1e-12f ? Vector2.Normalize(normal) : -dir;
                    AddScratch(new RaycastHit2D
                    {
                        Collider = collider,
                        Point = point,
                        Normal = normal,
                        Distance = travelled,
                        Fraction = distance > 0f ? travelled / distance : 0f,
                        Centroid = centre,
                    });
                }
            }
        }

        return CopySorted(_scratchCount, results);
    }

    /// <summary>The first collider found overlapping the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask)
    {
        // The result is the first overlap in gathering order, which need not be the closest one.
        var count = CollectCircleOverlaps(point, radius, layerMask);
        return count > 0 ? _scratchHits[0].Collider : null;
    }

    /// <summary>Every collider overlapping the circle; returns how many went into <paramref name="results"/>.</summary>
    public int OverlapCircleAll(Vector2 point, float radius, Collider2D[] results, int layerMask)
    {
        var count = CollectCircleOverlaps(point, radius, layerMask);
        return CopyColliders(count, results);
    }

    public Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        var count = CollectPointOverlaps(point, layerMask);
        return count > 0 ? _scratchHits[0].Collider : null;
    }

    public int OverlapPointAll(Vector2 point, Collider2D[] results, int layerMask)
    {
        var count = CollectPointOverlaps(point, layerMask);
        return CopyColliders(count, results);
    }

    /// <summary>
    /// Fills the scratch list with unsorted hits and returns their count. A direction too short to
    /// normalise gives 0, even if the origin lies inside a collider.
    /// </summary>
    private int CollectRayHits(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        _scratchCount = 0;
        if (!TryNormalize(direction, out var dir))
        {
            return 0;
        }

        distance = float.IsPositiveInfinity(distance) ? UnboundedCastLength : MathF.Max(0f, distance);
        _queryMask = layerMask;
        // OnRaycastHit receives only a fraction of the ray, so it needs this length to work out
        // distances.
        _castLength = distance;
        if (distance > 0f)
        {
            _world.RayCast(_raycastCallback, origin.ToAether(), (origin + (dir * distance)).ToAether());
        }

        if (QueriesStartInColliders)
        {
            // Aether does not report rays that start inside a shape; those count as hits at the origin.
            GatherCandidates(new AABB(origin.ToAether(), origin.ToAether()), layerMask);
            var p = origin.ToAether();
            foreach (var fixture in _candidates)
            {
                if (fixture.TestPoint(ref p))
                {
                    // Distance and Fraction stay 0, so this hit sorts before any hit further along
                    // and replaces one already stored for the same collider.
                    AddScratch(new RaycastHit2D { Collider = (Collider2D)fixture.Tag, Point = origin, Normal = -dir, Centroid = origin });
                }
            }
        }

        return _scratchCount;
    }

    private float OnRaycastHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(fixture, _queryMask))
        {
            // Returning -1 tells Aether to ignore this fixture and carry on with the ray
            // unchanged.
            return -1f;
        }

        var p = point.ToNumerics();
        AddScratch(new RaycastHit2D
        {
            Collider = (Collider2D)fixture.Tag,
            Point = p,
            Normal = normal.ToNumerics(),
            Distance = fraction * _castLength,
            Fraction = fraction,
            Centroid = p,
        });
        // Returning 1 keeps the ray at full length. Returning the fraction would clip it and lose
        // colliders further away, which RaycastAll needs.
        return 1f;
    }

    private int CollectCircleOverlaps(Vector2 point, float radius, int layerMask)
    {
        _scratchCount = 0;
        radius = MathF.Max(radius, 0.0001f);
        GatherCandidates(new AABB(new AVector2(point.X - radius, point.Y - radius), new AVector2(point.X + radius, point.Y + radius)), layerMask);
        var input = new DistanceInput { ProxyA = ProbeProxy, TransformA = new ATransform(point.ToAether(), 0f), UseRadii = false };
        foreach (var fixture in _candidates)
        {
            fixture.Body.GetTransform(out ATransform bodyTransform);
            input.TransformB = bodyTransform;
            for (var child = 0; child < fixture.Shape.ChildCount; child++)
            {
                input.ProxyB = ProxyOf(fixture.Shape, child);
                Distance.ComputeDistance(out var output, out _, input);
                // The measured distance runs from the circle's centre to the shape's core, so both
                // radii are added here. With radius 1 and a shape radius of 0.5, a core 1.4 away
                // overlaps and one 1.6 away does not.
                if (output.Distance <= radius + fixture.Shape.Radius)
                {
                    AddScratch(new RaycastHit2D { Collider = (Collider2D)fixture.Tag, Point = point, Centroid = point });
                    // One overlapping child is enough, since the result names the collider and not
                    // the child.
                    break;
                }
            }
        }

        return _scratchCount;
    }

    private int CollectPointOverlaps(Vector2 point, int layerMask)
    {
        _scratchCount = 0;
        var p = point.ToAether();
        GatherCandidates(new AABB(p, p), layerMask);
        foreach (var fixture in _candidates)
        {
            if (fixture.TestPoint(ref p))
            {
                AddScratch(new RaycastHit2D { Collider = (Collider2D)fixture.Tag, Point = point, Centroid = point });
            }
        }

        return _scratchCount;
    }

    private void GatherCandidates(AABB box, int layerMask)
    {
        _candidates.Clear();
        _queryMask = layerMask;
        _world.QueryAABB(_queryCallback, ref box);
    }

    private bool OnQueryFixture(Fixture fixture)
    {
        // Aether may report a fixture once for each child shape in the box, so duplicates are
        // dropped here to avoid testing all its children again.
        if (Accepts(fixture, _queryMask) && !_candidates.Contains(fixture))
        {
            _candidates.Add(fixture);
        }

        // Returning true keeps the query going; false would end it at this fixture.
        return true;
    }

    private bool Accepts(Fixture fixture, int layerMask)
    {
        if (fixture.Tag is not Collider2D collider || collider.IsDestroyed)
        {
            return false;
        }

        if (collider.IsTrigger && !QueriesHitTriggers)
        {
            return false;
        }

        // Layer 3 gives bit 8, so a mask of 8 or 12 accepts it and 4 does not. Comparing with != 0
        // also works for layer 31, whose bit makes the result negative.
        return (layerMask & (1 << collider.SceneObject.Layer)) != 0;
    }

    /// <summary>Conservative advancement of a circle along a line against one convex child shape.</summary>
    private static bool SweepCircle(DistanceProxy probe, DistanceProxy target, float radius, Vector2 origin, Vector2 dir, float distance, float shapeRadius, ATransform shapeTransform, out float travelled, out Vector2 point)
    {
        // Distances between the cores (circle centre, polygon without its skin); the radii are handled here.
        var input = new DistanceInput
        {
            ProxyA = probe,
            ProxyB = target,
            TransformB = shapeTransform,
            UseRadii = false,
        };
        travelled = 0f;
        // Moving by the current gap cannot jump past a convex shape. For radius 0.5 moving along
        // +x from the origin towards a circle of radius 1 at (5, 0), the first gap is 5 - 1.5 =
        // 3.5; at 3.5 the gap is 0, and the contact point is (4, 0). A grazing path takes ever
        // smaller steps, so the count is capped, and running out counts as a miss.
        for (var iteration = 0; iteration < 64; iteration++)
        {
            var centre = origin + (dir * travelled);
            input.TransformA = new ATransform(centre.ToAether(), 0f);
            Distance.ComputeDistance(out var output, out _, input);
            var separation = output.Distance - radius - shapeRadius;
            // A negative separation means the circle already overlaps, so an overlap at the start
            // is a hit with zero travel.
            if (separation <= CastTolerance)
            {
                var core = output.PointB.ToNumerics();
                var towardsCentre = centre - core;
                // The core point is pushed out by the shape's radius to reach its surface. If the
                // centre sits on the core, the centre itself is returned, which leads
                // CircleCastAll to its fallback normal.
                point = towardsCentre.LengthSquared() > 1e-12f ? core + (Vector2.Normalize(towardsCentre) * shapeRadius) : centre;
                return true;
            }

            travelled += separation;
            if (travelled > distance)
            {
                break;
            }
        }

        point = default;
        return false;
    }

    /// <summary>A point proxy for the cast or overlap circle; its radius is applied by the callers.</summary>
    private DistanceProxy ProbeProxy => _probeProxy ??= new DistanceProxy(_probeCircle, 0);

    /// <summary>Aether builds a vertex list for every proxy, so proxies are made once per shape and kept with it.</summary>
    private DistanceProxy ProxyOf(Shape shape, int child)
    {
        if (!_proxies.TryGetValue(shape, out var proxies))
        {
            proxies = new DistanceProxy[shape.ChildCount];
            for (var i = 0; i < proxies.Length; i++)
            {
                proxies[i] = new DistanceProxy(shape, i);
            }

            _proxies.AddOrUpdate(shape, proxies);
        }

        return proxies[child];
    }

    private static bool TryNormalize(Vector2 direction, out Vector2 unit)
    {
        var lengthSquared = direction.LengthSquared();
        // The limit is on the squared length, so vectors shorter than about 1e-6 are refused. NaN
        // needs its own test because every comparison with it is false.
        if (lengthSquared < 1e-12f || float.IsNaN(lengthSquared))
        {
            unit = default;
            return false;
        }

        unit = direction / MathF.Sqrt(lengthSquared);
        return true;
    }

    /// <summary>Adds a hit, keeping only the nearest one per collider.</summary>
    private void AddScratch(in RaycastHit2D hit)
    {
        for (var i = 0; i < _scratchCount; i++)
        {
            if (ReferenceEquals(_scratchHits[i].Collider, hit.Collider))
            {
                // The strict comparison keeps the earlier hit on a tie.
                if (hit.Fraction < _scratchHits[i].Fraction)
                {
                    _scratchHits[i] = hit;
                }

                return;
            }
        }

        if (_scratchCount == _scratchHits.Length)
        {
            Array.Resize(ref _scratchHits, _scratchHits.Length * 2);
        }

        _scratchHits[_scratchCount++] = hit;
    }

    /// <summary>
    /// Sorts the first count scratch hits and copies as many as fit. Fraction orders them as
    /// distance would, because hits of one query share the same cast length. Sorting comes before
    /// the cut, so 5 hits and room for 3 yield the 3 nearest.
    /// </summary>
    private int CopySorted(int count, RaycastHit2D[] results)
    {
        // Insertion sort by distance: hit lists are short, and this allocates nothing.
        for (var i = 1; i < count; i++)
        {
            var hit = _scratchHits[i];
            var j = i - 1;
            while (j >= 0 && _scratchHits[j].Fraction > hit.Fraction)
            {
                _scratchHits[j + 1] = _scratchHits[j];
                j--;
            }

            _scratchHits[j + 1] = hit;
        }

        var copied = Math.Min(count, results.Length);
        Array.Copy(_scratchHits, results, copied);
        // Clears all used entries, not just the copied ones, so the buffer does not keep colliders
        // reachable after the query.
        Array.Clear(_scratchHits, 0, count);
        return copied;
    }

    /// <summary>
    /// Keeps gathering order, as overlaps have no distance to sort by. Slots in results past the
    /// returned count are left untouched.
    /// </summary>
    private int CopyColliders(int count, Collider2D[] results)
    {
        var copied = Math.Min(count, results.Length);
        for (var i = 0; i < copied; i++)
        {
            results[i] = _scratchHits[i].Collider!;
        }

        Array.Clear(_scratchHits, 0, count);
        return copied;
    }
}

using System.Numerics;

using Fletch.Engine.Physics;

namespace Fletch.Engine.Ropes;

/// <summary>
/// Builds a 2D rope as a chain of link objects under its own object: each link is tagged "rope2D", carries a 2D
/// rigid body, a collider, a hinge joint to the previous link (the first to the start anchor) and a
/// <see cref="RopeLinkRenderer"/>; a <see cref="RopeLine2D"/> on this object draws the chain. The rope either spans
/// two anchors or hangs from the start anchor with a load at its end.
/// </summary>
public sealed class Rope2D : Component
{
    public const string LinkTag = "rope2D";

    private readonly List<Rigidbody2D> _links = [];
    private readonly List<RopeLine2D> _chunks = [];
    private RopeLine2D? _line;
    private HingeJoint2D? _loadHinge;
    private (Vector2 Position, float Rotation)? _loadStart;

    /// <summary>Where the rope is fixed; a rigid body there carries it, otherwise it hangs from that point in the world.</summary>
    public Transform? StartAnchor { get; set; }

    /// <summary>A second fixed end, or null for a hanging rope.</summary>
    public Transform? EndAnchor { get; set; }

    /// <summary>A body hanging from the end of the rope (ignored when there is an end anchor).</summary>
    public Rigidbody2D? Load { get; set; }

    /// <summary>Where the load hangs from, in the load's local space.</summary>
    public Vector2 LoadAnchor { get; set; }

    /// <summary>Length of a hanging rope (with two anchors, the distance between them is used).</summary>
    public float Length { get; set; } = 3f;

    public int LinkCount { get; set; } = 12;

    public float LinkMass { get; set; } = 0.1f;

    /// <summary>Thickness of the link colliders and of the drawn line, in world units.</summary>
    public float Width { get; set; } = 0.08f;

    /// <summary>How the links' bodies are shown between physics steps (see <see cref="Rigidbody2D.Interpolation"/>).</summary>
    public RigidbodyInterpolation2D Interpolation { get; set; }

    /// <summary>Limit of each hinge either way, in degrees; 0 leaves the hinges free.</summary>
    public float HingeLimit { get; set; }

    /// <summary>Physics layer of the links; -1 uses this object's layer.</summary>
    public int LinkLayer { get; set; } = -1;

    public Color Color { get; set; } = new(0.55f, 0.4f, 0.25f);

    /// <summary>Builds the chain when the component starts.</summary>
    public bool BuildOnStart { get; set; } = true;

    public IReadOnlyList<Rigidbody2D> LinkBodies => _links;

    /// <summary>The line of the part still attached to the start (chunks split off are in <see cref="Chunks"/>).</summary>
    public RopeLine2D? Line => _line;

    public IReadOnlyList<RopeLine2D> Chunks => _chunks;

    public bool IsBuilt => _links.Count > 0;

    /// <summary>Name of link <paramref name="index"/>'s object.</summary>
    public static string LinkName(int index) => "link_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Builds the links (dropping any previous ones and their split chunks).</summary>
    public void Build()
    {
        Clear();
        if (Load is not null && _loadStart is null)
        {
            _loadStart = (Load.Position, Load.Rotation);
        }

        var start = StartAnchor?.Position ?? Transform.Position;
        var end = EndAnchor is not null
            ? EndAnchor.Position
            : Load is not null ? Load.Transform.TransformPoint(new Vector3(LoadAnchor, 0f)) : start - new Vector3(0f, Length, 0f);
        var count = Math.Max(1, LinkCount);
        var layer = LinkLayer >= 0 ? LinkLayer : SceneObject.Layer;
        var step = (end - start) / count;
        var linkLength = step.Length();
        var angle = MathF.Atan2(step.Y, step.X) * Mathf.Rad2Deg;
        var startBody = StartAnchor?.SceneObject.GetComponent<Rigidbody2D>();

        Rigidbody2D? previous = null;
        for (var i = 0; i < count; i++)
        {
            var obj = new SceneObject(LinkName(i)) { Tag = LinkTag, Layer = layer };
            obj.Transform.SetParent(Transform, false);
            obj.Transform.Position = start + (step * i);
            obj.Transform.Rotation = QuaternionExtensions.FromZ(angle);

            var body = obj.AddComponent<Rigidbody2D>();
            body.Mass = LinkMass;
            body.AngularDrag = 0.5f;
            body.Interpolation = Interpolation;
            var collider = obj.AddComponent<BoxCollider2D>();
            collider.Size = new Vector2(linkLength, Width);
            collider.Offset = new Vector2(linkLength * 0.5f, 0f);

            var hinge = obj.AddComponent<HingeJoint2D>();
            hinge.ConnectedBody = previous ?? startBody;
            if (HingeLimit > 0f)
            {
                hinge.Limits = new JointAngleLimits2D(-HingeLimit, HingeLimit);
                hinge.UseLimits = true;
            }

            var renderer = obj.AddComponent<RopeLinkRenderer>();
            renderer.Length = linkLength;
            renderer.Width = Width;
            renderer.Color = Color;
            _links.Add(body);
            previous = body;
        }

        var last = _links[^1];
        if (EndAnchor is not null)
        {
            var endHinge = last.SceneObject.AddComponent<HingeJoint2D>();
            endHinge.Anchor = new Vector2(linkLength, 0f);
            endHinge.ConnectedBody = EndAnchor.SceneObject.GetComponent<Rigidbody2D>();
        }
        else if (Load is not null)
        {
            var loadHinge = Load.SceneObject.AddComponent<HingeJoint2D>();
            loadHinge.Anchor = LoadAnchor;
            loadHinge.ConnectedBody = last;
            _loadHinge = loadHinge;
        }

        _line = GetComponent<RopeLine2D>() ?? SceneObject.AddComponent<RopeLine2D>();
        _line.Width = Width;
        _line.Color = Color;
        _line.StartPoint = StartAnchor;
        _line.EndPoint = EndAnchor ?? Load?.Transform;
        _line.EndOffset = EndAnchor is null ? new Vector3(LoadAnchor, 0f) : Vector3.Zero;
        _line.SetLinks(_links.Select(l => l.Transform));
    }

    /// <summary>
    /// Cuts the rope at a link: its hinge opens, its collider becomes a trigger, its renderer hides, and the line
    /// splits there with the rest moved under <paramref name="brokenParent"/>. Returns false for an unknown or already
    /// cut link.
    /// </summary>
    public bool Cut(int linkIndex, Transform? brokenParent = null, bool newMaterialPerChunk = true)
    {
        if (linkIndex < 0 || linkIndex >= _links.Count)
        {
            return false;
        }

        var link = _links[linkIndex];
        if (!EngineObject.IsAlive(link) || link.GetComponent<HingeJoint2D>() is not { Enabled: true } hinge)
        {
            return false;
        }

        hinge.Enabled = false;
        if (link.GetComponent<Collider2D>() is { } collider)
        {
            collider.IsTrigger = true;
        }

        if (link.GetComponent<RopeLinkRenderer>() is { } renderer)
        {
            renderer.Visible = false;
        }

        var line = link.Transform.Parent?.SceneObject.GetComponent<RopeLine2D>();
        if (line?.Split(link.SceneObject.Name, newMaterialPerChunk, brokenParent) is { } chunk)
        {
            _chunks.Add(chunk);
        }

        return true;
    }

    /// <summary>Drops the links and the split chunks, puts the load back where it hung first and builds the rope again.</summary>
    public void Rebuild()
    {
        if (Load is not null && _loadStart is { } start && EngineObject.IsAlive(Load))
        {
            Load.Position = start.Position;
            Load.Rotation = start.Rotation;
            Load.Velocity = Vector2.Zero;
            Load.AngularVelocity = 0f;
        }

        Build();
    }

    protected override void OnStarted()
    {
        if (BuildOnStart && !IsBuilt)
        {
            Build();
        }
    }

    protected override void OnDestruction() => Clear();

    private void Clear()
    {
        // A copy of a built rope arrives with copies of its links (and of the load's hinge to the last one): those go
        // too, the rope builds its own.
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (child.CompareTag(LinkTag) && child.GetComponent<RopeLinkRenderer>() is not null)
            {
                EngineObject.DestroyImmediate(child);
            }
        }

        if (Load is not null && EngineObject.IsAlive(Load))
        {
            var hinges = new List<HingeJoint2D>();
            Load.SceneObject.GetComponents(hinges);
            foreach (var hinge in hinges)
            {
                if (hinge.ConnectedBody is not { } connected || connected.IsDestroyed || connected.CompareTag(LinkTag))
                {
                    EngineObject.DestroyImmediate(hinge);
                }
            }
        }

        if (_loadHinge is not null && EngineObject.IsAlive(_loadHinge))
        {
            EngineObject.DestroyImmediate(_loadHinge);
        }

        _loadHinge = null;
        foreach (var chunk in _chunks)
        {
            if (EngineObject.IsAlive(chunk.SceneObject))
            {
                EngineObject.DestroyImmediate(chunk.SceneObject);
            }
        }

        foreach (var link in _links)
        {
            if (EngineObject.IsAlive(link.SceneObject))
            {
                EngineObject.DestroyImmediate(link.SceneObject);
            }
        }

        _chunks.Clear();
        _links.Clear();
        _line?.SetLinks([]);
    }
}

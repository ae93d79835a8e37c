/*
 * Turns each callback into one line of the form label:event:other, so that recorders given the
 * same Journal list show the order of events across objects. Enter callbacks also keep the details
 * of the latest contact in the Last properties.
 */
using System.Numerics;

using Fletch.Engine.Physics;

namespace Fletch.Engine.Tests.Physics;

/// <summary>Writes every contact and trigger callback it receives into a journal.</summary>
internal sealed class ContactRecorder : Component
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "?";

    public Vector2 LastNormal { get; private set; }

    public Vector2 LastPoint { get; private set; }

    public Vector2 LastRelativeVelocity { get; private set; }

    public Rigidbody2D? LastOtherRigidbody { get; private set; }

    protected override void OnContactEnter2D(Collision2D collision)
    {
        // When the other side has no scene object, the name part is left blank, as in
        // "crate:enter:".
        Journal.Add($"{Label}:enter:{collision.SceneObject?.Name}");
        // Without contact points the normal and point keep their earlier values, while velocity
        // and rigidbody are replaced on each enter.
        if (collision.ContactCount > 0)
        {
            LastNormal = collision.GetContact(0).Normal;
            LastPoint = collision.GetContact(0).Point;
        }

        LastRelativeVelocity = collision.RelativeVelocity;
        LastOtherRigidbody = collision.Rigidbody;
    }

    protected override void OnContactStay2D(Collision2D collision) => Journal.Add($"{Label}:stay:{collision.SceneObject?.Name}");

    protected override void OnContactExit2D(Collision2D collision) => Journal.Add($"{Label}:exit:{collision.SceneObject?.Name}");

    protected override void OnTriggerEnter2D(Collider2D other) => Journal.Add($"{Label}:tenter:{other.SceneObject.Name}");

    protected override void OnTriggerStay2D(Collider2D other) => Journal.Add($"{Label}:tstay:{other.SceneObject.Name}");

    protected override void OnTriggerExit2D(Collider2D other) => Journal.Add($"{Label}:texit:{other.SceneObject.Name}");
}

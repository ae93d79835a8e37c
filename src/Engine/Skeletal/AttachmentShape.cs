namespace Fletch.Engine.Skeletal;

public enum AttachmentShape
{
    /// <summary>A filled polygon through <see cref="Attachment.Points"/>.</summary>
    Polygon = 0,

    /// <summary>A filled ellipse with <see cref="Attachment.Radii"/> about <see cref="Attachment.Offset"/>.</summary>
    Ellipse = 1,

    /// <summary>An open stroke through <see cref="Attachment.Points"/> of <see cref="Attachment.StrokeWidth"/>.</summary>
    Stroke = 2,
}

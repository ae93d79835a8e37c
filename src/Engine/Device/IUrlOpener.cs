namespace Fletch.Engine.Device;

/// <summary>Hands a checked web address (http or https only) to whatever shows it.</summary>
public interface IUrlOpener
{
    /// <summary>Returns false when the address could not be handed on.</summary>
    bool Open(Uri url);
}

namespace TesselHelpers;

/// <summary>State of a <see cref="RopeController"/>.</summary>
public enum RopeControllerState
{
    Connected = 0,
    Cut = 1,
    Resetting = 2,
}

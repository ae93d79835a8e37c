namespace TesselHelpers;

/// <summary>State of the ad manager and of each of its ad objects.</summary>
public enum AdmaxState
{
    Uninitialized = 0,
    Initialized = 1,
    AdLoading = 2,
    AdLoaded = 3,
    AdShowPending = 4,
    AdShowing = 5,
}

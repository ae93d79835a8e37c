namespace Fletch.Services.Review;

/// <summary>Result codes of the two steps of the in-app review flow.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    StoreNotFound = 1,
    NetworkError = 2,
    InvalidRequest = 3,
    ErrorRequestingFlow = 4,
    ErrorLaunchingFlow = 5,
}

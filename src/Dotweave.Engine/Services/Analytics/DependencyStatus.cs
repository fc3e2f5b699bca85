namespace Dotweave.Engine.Services.Analytics;

/// <summary>Result of the analytics service's start-up check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailableUpdateRequired,
    /// <summary>Unavailable for a reason the check could not name; also the state before any check.</summary>
    UnavailableOther,
}

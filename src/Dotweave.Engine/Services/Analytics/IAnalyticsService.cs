namespace Dotweave.Engine.Services.Analytics;

/// <summary>Analytics events, screen views and non-fatal crash reports.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks (and where it can, fixes) what the service needs. The task may complete on a worker thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Nothing is collected until this is turned on. Safe from any thread.</summary>
    void SetAnalyticsCollectionEnabled(bool enabled);

    void LogEvent(string name);

    void SetCurrentScreen(string screenName, string screenClass);

    /// <summary>Records a caught exception as a non-fatal crash report.</summary>
    void RecordException(Exception exception);
}

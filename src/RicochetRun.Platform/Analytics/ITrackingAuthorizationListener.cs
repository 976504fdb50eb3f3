namespace RicochetRun.Platform.Analytics;

/// <summary>
/// Receives the player's answer to the operating system's app-tracking prompt, one method per answer.
/// Only a phone that asks the question ever calls these; see <see cref="GameAnalytics.RequestTrackingAuthorization"/>.
/// </summary>
public interface ITrackingAuthorizationListener
{
    void ATTListenerNotDetermined();

    void ATTListenerRestricted();

    void ATTListenerDenied();

    void ATTListenerAuthorized();
}

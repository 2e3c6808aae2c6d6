/*
 * Passes static calls to the current engine's AnalyticsSink, looked up per call, so engine runs
 * keep separate events.
 */
namespace Groundwork.Platform.AdServices;

public static class Analytics
{
    public static AnalyticsSink Sink => AdPlatform.Current.Analytics;
    public static void CustomEvent(string name) => Sink.CustomEvent(name);
    public static void SetUserGender(Gender gender) => Sink.SetUserGender(gender);
    public static void SetUserBirthYear(int year) => Sink.SetUserBirthYear(year);
}

/*
 * AnalyticsSink logs these by member name, as in "gender Female".
 */
namespace Groundwork.Platform.AdServices;

public enum Gender
{
    Male = 0,
    Female = 1,
    Unknown = 2,
}

namespace Groundwork.Platform;

/// <summary>
/// A monitor's work area (what panels and docks leave to windows), which raylib does not pass on: asked of the
/// window library inside raylib's native library, found as <see cref="GlfwMouseHook"/> finds its functions.
/// Without it the whole monitor counts as its work area.
/// </summary>
internal static unsafe class GlfwMonitors
{
    private static bool looked;
    private static delegate* unmanaged<int*, nint*> getMonitors;
    private static delegate* unmanaged<nint, int*, int*, int*, int*, void> getWorkarea;

    public static bool WorkArea(int index, out int x, out int y, out int width, out int height)
    {
        x = y = width = height = 0;
        if (!looked)
        {
            looked = true;
            try
            {
                if (RaylibNative.Resolve(out Dictionary<string, nint> at, "glfwGetMonitors", "glfwGetMonitorWorkarea") == null)
                {
                    getMonitors = (delegate* unmanaged<int*, nint*>)at["glfwGetMonitors"];
                    getWorkarea = (delegate* unmanaged<nint, int*, int*, int*, int*, void>)at["glfwGetMonitorWorkarea"];
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException
                or EndOfStreamException or ArgumentException or DllNotFoundException or EntryPointNotFoundException)
            {
            }
        }
        if (getMonitors == null || getWorkarea == null)
            return false;
        int count = 0;
        nint* list = getMonitors(&count);
        if (list == null || index < 0 || index >= count)
            return false;
        int ax, ay, aw, ah;
        getWorkarea(list[index], &ax, &ay, &aw, &ah);
        (x, y, width, height) = (ax, ay, aw, ah);
        return true;
    }
}

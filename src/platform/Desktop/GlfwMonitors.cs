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
    private static delegate* unmanaged<nint> getPrimary;
    private static delegate* unmanaged<nint, int*, int*, void> getPos;
    private static delegate* unmanaged<nint, int*> getVideoMode;
    private static delegate* unmanaged<nint, float*, float*, void> getContentScale;

    public static bool WorkArea(int index, out int x, out int y, out int width, out int height)
    {
        x = y = width = height = 0;
        Look();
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

    /// <summary>
    /// The primary monitor before any window is open (the window library must be started, as the window probe
    /// leaves it), with its content scale; false when it cannot be asked.
    /// </summary>
    public static bool Primary(out MonitorArea monitor, out float scale)
    {
        monitor = default;
        scale = 1f;
        Look();
        if (getPrimary == null || getPos == null || getVideoMode == null || getWorkarea == null || getContentScale == null)
            return false;
        nint m = getPrimary();
        if (m == 0)
            return false;
        int* mode = getVideoMode(m);
        if (mode == null || mode[0] <= 0 || mode[1] <= 0)
            return false;
        int px, py, ax, ay, aw, ah;
        float sx, sy;
        getPos(m, &px, &py);
        getWorkarea(m, &ax, &ay, &aw, &ah);
        getContentScale(m, &sx, &sy);
        monitor = aw > 0 && ah > 0 ? new MonitorArea(px, py, mode[0], mode[1], ax, ay, aw, ah) : MonitorArea.Whole(px, py, mode[0], mode[1]);
        scale = sx > 0.1f && float.IsFinite(sx) ? sx : 1f;
        return true;
    }

    private static void Look()
    {
        if (!looked)
        {
            looked = true;
            try
            {
                if (RaylibNative.Resolve(out Dictionary<string, nint> at, "glfwGetMonitors", "glfwGetMonitorWorkarea", "glfwGetPrimaryMonitor",
                        "glfwGetMonitorPos", "glfwGetVideoMode", "glfwGetMonitorContentScale") == null)
                {
                    getMonitors = (delegate* unmanaged<int*, nint*>)at["glfwGetMonitors"];
                    getWorkarea = (delegate* unmanaged<nint, int*, int*, int*, int*, void>)at["glfwGetMonitorWorkarea"];
                    getPrimary = (delegate* unmanaged<nint>)at["glfwGetPrimaryMonitor"];
                    getPos = (delegate* unmanaged<nint, int*, int*, void>)at["glfwGetMonitorPos"];
                    getVideoMode = (delegate* unmanaged<nint, int*>)at["glfwGetVideoMode"];
                    getContentScale = (delegate* unmanaged<nint, float*, float*, void>)at["glfwGetMonitorContentScale"];
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException
                or EndOfStreamException or ArgumentException or DllNotFoundException or EntryPointNotFoundException)
            {
            }
        }
    }
}

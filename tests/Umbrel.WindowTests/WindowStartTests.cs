namespace Umbrel.WindowTests;

/// <summary>Which lines of Raylib's log during the window's set-up mean the window will not open (Raylib would crash next).</summary>
public sealed class WindowStartTests
{
    private const int Info = 3, Warning = 4, Error = 5;

    [Theory]
    [InlineData(Warning, "GLFW: Error: 65542 Description: GLX: GLX extension not found", "GLX: GLX extension not found")]
    [InlineData(Warning, "GLFW: Error: 65550 Description: X11: Failed to open display :7", "X11: Failed to open display :7")]
    [InlineData(Warning, "GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", "GLX: Failed to create context: GLXBadFBConfig")]
    [InlineData(Warning, "GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", "GLX: Failed to find a suitable GLXFBConfig")]
    [InlineData(Error, "GLFW: Error: 65544 Description: X11: Failed to create window", "X11: Failed to create window")]
    [InlineData(Warning, "GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize GLFW")]
    [InlineData(Warning, "GLFW: Failed to initialize Window", "GLFW: Failed to initialize Window")]
    [InlineData(Warning, "GLAD: Cannot load OpenGL extensions", "GLAD: Cannot load OpenGL extensions")]
    // What leaves a usable window: a hint this library does not know, a feature the desktop lacks.
    [InlineData(Warning, "GLFW: Error: 65539 Description: Invalid window hint 0x0002200C", null)]
    [InlineData(Warning, "GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window icon", null)]
    [InlineData(Warning, "GLFW: Error: 65549 Description: The requested feature is not implemented", null)]
    // Not warnings, or not about the window.
    [InlineData(Info, "GLFW: Failed to initialize GLFW", null)]
    [InlineData(Info, "DISPLAY: Device initialized successfully", null)]
    [InlineData(Warning, "TEXTURE: Failed to load texture", null)]
    [InlineData(Warning, "GLFW: Error: garbled", null)]
    public void A_log_line_is_fatal_to_the_window_only_when_the_window_library_failed(int level, string line, string? reason) =>
        Assert.Equal(reason, WindowLibraryLog.FatalReason(level, line));
}

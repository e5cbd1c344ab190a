/*
 * Checks how RaylibWindow decides whether there is a display, by setting DISPLAY and
 * WAYLAND_DISPLAY for the whole process and reading DisplayAvailable while they hold. Open is
 * called only in the cases that expect no display, so it must throw and no window appears.
 */
using Kestrane.Engine.Rendering.Raylib;

namespace Kestrane.Engine.Tests.Rendering;

/// <summary>Changes the process's display variables for a moment, so it runs alone.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class WindowWithoutDisplayTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_display_is_either_an_x_display_or_a_wayland_one(string? x, string? wayland, bool available)
    {
        // Read before the try so that finally can put them back; an unset variable reads as null,
        // and setting null removes it again.
        string? savedX = Environment.GetEnvironmentVariable("DISPLAY"), savedWayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", x);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);

            Assert.Equal(available, RaylibWindow.DisplayAvailable);
            if (!available)
            {
                InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => RaylibWindow.Open(450, 800, "No display"));
                Assert.Equal("No display: set DISPLAY (or run under xvfb-run) before opening the window.", e.Message);
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", savedX);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", savedWayland);
        }
    }
}

namespace Kestrane.Engine.Media.Camera;

/// <summary>The real capture devices, behind an interface so the service can be tested with devices that fail.</summary>
internal interface ICameraBackend
{
    /// <summary>Names of the connected devices in the platform's order; empty (never throwing) when there are none.</summary>
    IReadOnlyList<string> ListDevices();

    /// <summary>A source for the named device; one that never plays when the device is gone or unreadable.</summary>
    ICameraSource Open(string name, int requestedWidth, int requestedHeight);
}

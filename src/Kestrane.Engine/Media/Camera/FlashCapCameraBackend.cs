/*
 * Turns FlashCap's device list into names and a chosen name into a source the feed can start.
 * Listing asks the library each time and keeps the descriptors, which opening searches by name
 * before it asks again. Problems do not reach the caller as exceptions: a failed listing is empty,
 * and an unknown name or unreadable format gives a source carrying the reason.
 */
using FlashCap;
using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Media.Camera;

/// <summary>Real cameras through FlashCap (V4L2 on Linux). Enumeration failures are logged once and list nothing.</summary>
internal sealed class FlashCapCameraBackend : ICameraBackend
{
    private readonly object _gate = new();
    /// <summary>
    /// Replaced whole under the gate and not changed in place, so a listing can be read after the
    /// lock is released.
    /// </summary>
    private CaptureDeviceDescriptor[] _descriptors = [];
    private bool _warned;

    public IReadOnlyList<string> ListDevices()
    {
        CaptureDeviceDescriptor[] descriptors = Enumerate();
        var names = new List<string>(descriptors.Length);
        foreach (CaptureDeviceDescriptor descriptor in descriptors)
        {
            // The name is the sole key and opening takes the first match, so two devices called
            // "Cam" are listed once.
            if (!names.Contains(descriptor.Name))
            {
                names.Add(descriptor.Name);
            }
        }

        return names;
    }

    public ICameraSource Open(string name, int requestedWidth, int requestedHeight)
    {
        // A name from the last listing opens without another enumeration; only a miss asks again,
        // which finds a device connected since.
        CaptureDeviceDescriptor? descriptor = Find(name) ?? Find(name, Enumerate());
        if (descriptor is null)
        {
            return new MissingCameraSource(Math.Max(requestedWidth, 1), Math.Max(requestedHeight, 1), "no such device is connected");
        }

        VideoCharacteristics? format = CaptureFormatChooser.Choose(descriptor.Characteristics, requestedWidth, requestedHeight);
        if (format is null)
        {
            return new MissingCameraSource(Math.Max(requestedWidth, 1), Math.Max(requestedHeight, 1), "it offers no capture format that can be read");
        }

        return new FlashCapCameraSource(descriptor, format);
    }

    private CaptureDeviceDescriptor? Find(string name)
    {
        lock (_gate)
        {
            return Find(name, _descriptors);
        }
    }

    private static CaptureDeviceDescriptor? Find(string name, CaptureDeviceDescriptor[] descriptors)
        => Array.Find(descriptors, d => string.Equals(d.Name, name, StringComparison.Ordinal));

    private CaptureDeviceDescriptor[] Enumerate()
    {
        CaptureDeviceDescriptor[] descriptors;
        try
        {
            descriptors = new CaptureDevices().GetDescriptors();
        }
#pragma warning disable CA1031 // A broken capture stack means no cameras, not a crash.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            lock (_gate)
            {
                if (!_warned)
                {
                    _warned = true;
                    Log.Warning($"[Camera] Listing the cameras failed: {ex.GetType().Name}: {ex.Message}");
                }
            }

            // The empty result also replaces the remembered descriptors, so names found earlier
            // must be enumerated again.
            descriptors = [];
        }

        lock (_gate)
        {
            _descriptors = descriptors;
        }

        return descriptors;
    }
}

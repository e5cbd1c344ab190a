using System.Globalization;
using Kestrane.Engine.Assets;

namespace Kestrane.Assessment.App;

/// <summary>How long a client's assessment may stay on an unattended screen.</summary>
public sealed class PrivacySettings : SettingsAsset
{
    public const float DefaultIdleMinutes = 5f;

    /// <summary>
    /// Minutes without input before the "Still there?" prompt covers the screen (a further minute without input then
    /// ends the client, as "New client" does); 0 switches the prompt off.
    /// </summary>
    public float idleMinutes = DefaultIdleMinutes;

    /// <summary>The idle time in seconds, 0 when off.</summary>
    public float IdleSeconds => idleMinutes * 60f;

    /// <summary>Throws the settings fault of a time that cannot be waited: negative, or not a number.</summary>
    public void Check()
    {
        if (!float.IsFinite(idleMinutes) || idleMinutes < 0f)
        {
            throw FieldFault(nameof(idleMinutes), $"idleMinutes {idleMinutes.ToString(CultureInfo.InvariantCulture)} is no time to wait: give the minutes without input before the prompt, or 0 to switch the prompt off.");
        }
    }
}

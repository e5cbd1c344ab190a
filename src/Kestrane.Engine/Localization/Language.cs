namespace Kestrane.Engine.Localization;

/// <summary>
/// One language column of the localisation tables. <see cref="Code"/> is a culture code such as "en" or
/// "pt-BR"; a disabled language keeps its texts but cannot be chosen.
/// </summary>
public sealed record Language(string Name, string Code, bool Enabled);

namespace Kestrane.Engine.UI.Text;

/// <summary>A <c>&lt;link=id&gt;…&lt;/link&gt;</c> of a label: its id and the characters [Start, Start + Length) of the shown text.</summary>
public readonly record struct LabelLink(string Id, int Start, int Length);

namespace Kestrane.Assessment.Flow;

/// <summary>Moves nowhere by itself; what a restart does comes from the listeners the scene adds to the same button.</summary>
public sealed class ButtonRestart : FlowButton
{
    protected override void OnClick()
    {
    }
}

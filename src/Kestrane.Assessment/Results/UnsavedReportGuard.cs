using Kestrane.Assessment.Data;
using Kestrane.Assessment.Patterns;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Results;

/// <summary>
/// Asks before a step drops an assessment whose report was not saved ("New client", "Close the app", the window's
/// close button): the modal keeps the assessment (its keep button, its close control, Escape) or goes on with the
/// step, whose button names it. With the report saved as the record stands, or no assessment held, the step goes on
/// at once. Place it on an object that stays shown, with the modal hidden.
/// </summary>
public sealed class UnsavedReportGuard : SerializedComponent
{
    internal SceneObject? _modal;
    internal Button? _proceed;
    internal LocalizedLabel? _proceedLabel;
    internal string _newClientTerm = string.Empty;
    internal string _quitTerm = string.Empty;

    private Action? _pending;

    /// <summary>Whether the modal is up, waiting for the practitioner's choice.</summary>
    public bool IsAsking => _modal.IsLive() && _modal!.ActiveSelf;

    /// <summary>Ends the client through <paramref name="newClient"/>, asking first while the report is not saved.</summary>
    public void NewClient(Action newClient) => Ask(newClient, _newClientTerm);

    /// <summary>Asks the app to quit, asking first while the report is not saved.</summary>
    public void Quit() => Ask(Runtime.RequestQuit, _quitTerm);

    /// <summary>Quits through the guard of the assessment shown, or at once when none is up (the landing, the error screen).</summary>
    public static void Quit(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        UnsavedReportGuard? guard = runtime.FindFirst<UnsavedReportGuard>();
        if (guard is null)
        {
            runtime.RequestQuit();
        }
        else
        {
            guard.Quit();
        }
    }

    protected override void OnCreate() => _proceed!.Clicked += Proceed;

    private void Ask(Action step, string proceedTerm)
    {
        if (!Database.HasUnsavedReport())
        {
            _pending = null;
            step();
            return;
        }

        _pending = step;
        _proceedLabel!.Key = proceedTerm;
        _modal!.SetActive(true);
    }

    private void Proceed()
    {
        Action? step = _pending;
        _pending = null;
        _modal!.SetActive(false);
        step?.Invoke();
    }
}

namespace Platform.Sdk;

/// <summary>The consent SDK's status values.</summary>
public enum ConsentStatus { Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3 }

public sealed record ConsentRequestParameters(bool TagForUnderAgeOfConsent);

public interface IConsentForm
{
    /// <summary>Shows the form; the answer is an error text or null.</summary>
    void Show(Action<string?> onDismissed);
}

/// <summary>The consent SDK: status, information update, form availability, form load and show. Answers come on the main thread.</summary>
public interface IConsentSdk
{
    ConsentStatus ConsentStatus { get; }
    void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<string?> onUpdated);
    bool IsConsentFormAvailable();
    void LoadConsentForm(Action<IConsentForm?, string?> onLoaded);
}

/// <summary>
/// A consent SDK whose status, form and errors are set by the test or the settings. The form is a dialog in the
/// window (<see cref="FormOpen"/>): <see cref="Accept"/> obtains consent, <see cref="Decline"/> leaves it required.
/// </summary>
public sealed class LocalConsent : IConsentSdk
{
    private readonly MainThreadQueue _mainThread;
    private Action<string?>? _dismissed;

    public LocalConsent(MainThreadQueue mainThread) => _mainThread = mainThread;

    public ConsentStatus ConsentStatus { get; set; } = ConsentStatus.Unknown;
    /// <summary>The status an information update moves an unknown status to.</summary>
    public ConsentStatus StatusAfterUpdate { get; set; } = ConsentStatus.Required;
    public bool FormAvailable { get; set; } = true;
    public string? UpdateError { get; set; }
    public string? LoadError { get; set; }
    public string? ShowError { get; set; }
    public bool FormOpen => _dismissed != null;

    public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<string?> onUpdated)
    {
        if (UpdateError == null && ConsentStatus == ConsentStatus.Unknown) ConsentStatus = StatusAfterUpdate;
        var error = UpdateError;
        _mainThread.Post(() => onUpdated(error));
    }

    public bool IsConsentFormAvailable() => FormAvailable;

    public void LoadConsentForm(Action<IConsentForm?, string?> onLoaded)
    {
        var error = LoadError;
        _mainThread.Post(() => onLoaded(error == null ? new Form(this) : null, error));
    }

    public void Accept() => Dismiss(ConsentStatus.Obtained);
    public void Decline() => Dismiss(ConsentStatus);

    private void Dismiss(ConsentStatus status)
    {
        var dismissed = _dismissed;
        if (dismissed == null) return;
        _dismissed = null;
        ConsentStatus = status;
        _mainThread.Post(() => dismissed(null));
    }

    private sealed class Form(LocalConsent sdk) : IConsentForm
    {
        public void Show(Action<string?> onDismissed)
        {
            if (sdk.ShowError is { } error) { sdk._mainThread.Post(() => onDismissed(error)); return; }
            sdk._dismissed = onDismissed;
        }
    }
}

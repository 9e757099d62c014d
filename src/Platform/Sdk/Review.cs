using Platform.Engine;

namespace Platform.Sdk;

public enum ReviewErrorCode { NoError, PlayStoreNotFound, ErrorValue }

/// <summary>What a successful review request hands to the launch.</summary>
public sealed class ReviewInfo;

/// <summary>The in-app review API: request the flow, then launch it with the answer.</summary>
public interface IReviewFlow
{
    Task<(ReviewInfo? info, ReviewErrorCode error)> RequestReviewFlow();
    Task<ReviewErrorCode> LaunchReviewFlow(ReviewInfo info);
}

/// <summary>
/// The review flow as a small dialog in the window: five stars, "Submit" and "Not now". The launch ends when the
/// dialog closes, whatever the player chose, as the store's own flow does.
/// </summary>
public sealed class LocalReviewDialog : IReviewFlow, IFrameSystem
{
    private readonly Connectivity _connectivity;
    private TaskCompletionSource<ReviewErrorCode>? _open;
    private double _openedAt, _now;

    public LocalReviewDialog(Connectivity connectivity) => _connectivity = connectivity;

    public FramePhase Phase => FramePhase.Input;
    public bool IsOpen => _open != null;
    public int Stars { get; set; }
    /// <summary>The stars of the last submitted review, 0 when none was submitted.</summary>
    public int SubmittedStars { get; private set; }
    /// <summary>When set, the dialog closes itself after this many real seconds (unattended runs).</summary>
    public float? AutoCloseAfter { get; set; }

    public Task<(ReviewInfo? info, ReviewErrorCode error)> RequestReviewFlow() =>
        Task.FromResult(_connectivity.IsReachable ? (new ReviewInfo(), ReviewErrorCode.NoError) : ((ReviewInfo?)null, ReviewErrorCode.ErrorValue));

    public Task<ReviewErrorCode> LaunchReviewFlow(ReviewInfo info)
    {
        if (_open != null) return Task.FromResult(ReviewErrorCode.ErrorValue);
        _open = new TaskCompletionSource<ReviewErrorCode>();
        _openedAt = _now;
        Stars = 5;
        return _open.Task;
    }

    public void Submit()
    {
        SubmittedStars = Stars;
        Close();
    }

    public void NotNow() => Close();

    private void Close()
    {
        var open = _open;
        _open = null;
        open?.SetResult(ReviewErrorCode.NoError);
    }

    public void Run(GameHost host)
    {
        _now = host.Time.unscaledTimeAsDouble;
        if (_open != null && AutoCloseAfter is { } after && _now - _openedAt >= after) NotNow();
    }
}

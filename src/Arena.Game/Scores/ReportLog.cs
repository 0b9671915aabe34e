using Arena.Engine.Diagnostics;

namespace Arena.Game.Scores;

/// <summary>
/// The completion of one kind of games-service report: it writes its fixed text followed by the
/// success flag ("True" or "False") and does nothing else. Both lines and the delegate are made
/// once, so a report repeated every frame allocates nothing.
/// </summary>
public sealed class ReportLog
{
    private readonly Log _log;
    private readonly string _succeeded;
    private readonly string _failed;

    public ReportLog(Log log, string text)
    {
        _log = log;
        _succeeded = text + bool.TrueString;
        _failed = text + bool.FalseString;
        Completion = Write;
    }

    /// <summary>The callback to hand to the games service.</summary>
    public Action<bool> Completion { get; }

    private void Write(bool success) => _log.Debug(success ? _succeeded : _failed);
}

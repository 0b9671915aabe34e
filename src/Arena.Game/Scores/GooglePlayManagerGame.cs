using Arena.Engine;
using Arena.Engine.UI;
using Arena.Game.Match;
using Arena.Game.Player;
using Arena.Game.Weapons;

namespace Arena.Game.Scores;

/// <summary>
/// The arena's achievement reporter. It shows whether the player is signed in, keeps copies of the
/// score and the shot counters, and once the round is over reports the end-of-round achievements
/// that hold on every frame until the arena is left: the service takes a repeated report of an
/// unlocked achievement as done, and nothing here remembers what was already sent.
/// </summary>
public sealed class GooglePlayManagerGame : Component
{
    public int mapScale;
    public Gun2? g2;
    public Bazooka? b;
    public AK47? ak47;
    public GameController? gc;
    public PlayerHealth? ph;
    public int points;
    public int shootsG;
    public int shootsAK;
    public int shootsB;
    public bool Connected;
    public Image? loggedIN;

    /// <summary>The points of the score achievements, the same on every arena size.</summary>
    public static readonly int[] Thresholds = [25, 50, 100, 150];

    // Made on the first frame, after the identifiers are loaded: one report per achievement, with its log line.
    private Report _pacifist;
    private Report[][] _scoreReports = [];

    protected override void OnCreate() => Connected = Scene.Host.Games.IsSignedIn;

    protected override void OnStart()
    {
        if (loggedIN is not null)
        {
            loggedIN.Enabled = true;
        }
        Connected = Scene.Host.Games.IsSignedIn;
        mapScale = Prefs.GetInt(PrefKey.MapScale);
        if (loggedIN is not null)
        {
            // The values are on the 0-to-1 scale, where 255 is full.
            loggedIN.Color = Color.FromFloats(255f, 255f, 255f, Connected ? 1f : 0f);
        }
        _pacifist = new Report(GPGSIds.achievement_pacifist, new ReportLog(Log, "The World With You Is Better: "));
        _scoreReports =
        [
            ScoreReports("30x30", GPGSIds.achievement_25_30x30, GPGSIds.achievement_50_30x30, GPGSIds.achievement_100_30x30, GPGSIds.achievement_150_30x30),
            ScoreReports("60x60", GPGSIds.achievement_25_60x60, GPGSIds.achievement_50_60x60, GPGSIds.achievement_100_60x60, GPGSIds.achievement_150_60x60),
            ScoreReports("100x100", GPGSIds.achievement_25_100x100, GPGSIds.achievement_50_100x100, GPGSIds.achievement_100_100x100, GPGSIds.achievement_150_100x100),
        ];
    }

    protected override void OnUpdate()
    {
        points = gc?.points ?? 0;
        shootsG = g2?.Shoots ?? 0;
        shootsAK = ak47?.Shoots ?? 0;
        shootsB = b?.Shoots ?? 0;
        if (!Connected || ph is not { end: true })
        {
            return;
        }
        if (points >= 75 && shootsG <= 0 && shootsAK <= 0 && shootsB <= 0)
        {
            Send(_pacifist);
        }
        if (mapScale < 0 || mapScale >= _scoreReports.Length)
        {
            return;
        }
        int p = gc?.points ?? 0;
        var reports = _scoreReports[mapScale];
        for (int i = 0; i < Thresholds.Length; i++)
        {
            if (p >= Thresholds[i])
            {
                Send(reports[i]);
            }
        }
    }

    private Report[] ScoreReports(string size, params string[] ids)
    {
        var reports = new Report[Thresholds.Length];
        for (int i = 0; i < reports.Length; i++)
        {
            reports[i] = new Report(ids[i], new ReportLog(Log, $"You got {Thresholds[i]} points on {size}: "));
        }
        return reports;
    }

    private void Send(in Report report) => Scene.Host.Games.ReportProgress(report.Id, 100.0, report.Log.Completion);

    private readonly record struct Report(string Id, ReportLog Log);
}

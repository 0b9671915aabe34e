/*
 * Runs the event calendar against a clock the tests set by hand, and checks the stored event
 * flags, the showpieces and the countdown texts. Start sets the clock and the events switch,
 * builds a scene with fixed windows and runs one frame. Tests then move the clock and step again,
 * since the calendar takes notice of a new time only when a frame runs. The harness and calendar
 * are fields, shared by Start and the test body; xUnit creates a new instance of the class for
 * each test case.
 */
using Arena.Engine.UI;
using Arena.Game.Events;
using Arena.Game.Match;
using Arena.TestKit;

namespace Arena.Game.Tests.Events;

/// <summary>The calendar through a real scene: windows, flags, showpieces and countdown labels.</summary>
public sealed class EndTimeTests : IDisposable
{
    // Christmas runs from 20 December to 27 December 00:00, Halloween from 25 to 31 October 23:59:59.999,
    // Easter from 1 April to 10 April 12:00.
    private readonly GameHarness _game = new(now: new DateTime(2026, 1, 5, 10, 0, 0));
    /// <summary>
    /// Filled in by Start while the scene loads. A test that builds its own scene leaves it unset.
    /// </summary>
    private EndTime _calendar = null!;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The clock and the switch are set before the scene loads because the calendar takes the year
    /// for its windows from the time at which it starts.
    /// </summary>
    private EndTime Start(DateTime now, int events = 1)
    {
        _game.Clock.Now = now;
        _game.Prefs.SetInt(PrefKey.Events, events);
        _game.Load(scene =>
        {
            var canvas = scene.CreateEntity("Canvas").AddComponent<Canvas>();
            // Labels are created under the canvas entity, while the showpieces below are plain
            // entities whose active state is all that the tests read.
            Label Text(string name) => scene.CreateEntity(name, parent: canvas.Entity).AddComponent<Label>();
            _calendar = scene.CreateEntity("Calendar").AddComponent<EndTime>();
            _calendar.EasterShowText = Text("Easter Text");
            _calendar.ChristmasShowText = Text("Christmas Text");
            _calendar.HalloweenShowText = Text("Halloween Text");
            _calendar.EasterEgg = scene.CreateEntity("Egg");
            _calendar.ChristmasGift = scene.CreateEntity("Gift");
            _calendar.HalloweenPumpkin = scene.CreateEntity("Pumpkin");
            (_calendar.StartEasterYear, _calendar.StartEasterMonth, _calendar.StartEasterDay) = (1999, 4, 1);
            (_calendar.EndEasterYear, _calendar.EndEasterMonth, _calendar.EndEasterDay, _calendar.EndEasterHour) = (1999, 4, 10, 12);
            (_calendar.StartChristmasMonth, _calendar.StartChristmasDay) = (12, 20);
            (_calendar.EndChristmasMonth, _calendar.EndChristmasDay) = (12, 27);
            (_calendar.StartHalloweenMonth, _calendar.StartHalloweenDay) = (10, 25);
            (_calendar.EndHalloweenMonth, _calendar.EndHalloweenDay, _calendar.EndHalloweenHour) = (10, 31, 23);
            (_calendar.EndHalloweenMinute, _calendar.EndHalloweenSecond, _calendar.EndHalloweenMilisecond) = (59, 59, 999);
        });
        _game.Step();
        return _calendar;
    }

    private static readonly DateTime ChristmasEnd = new(2026, 12, 27);

    /// <summary>
    /// Each unit is rounded to the nearest whole, with halves going to the even number: 1.5 and 2.5
    /// days both give 2. 13 hours is 0.54 days and rounds to 1, but 12 hours is 0.5 and rounds to
    /// 0, so the hours are shown. 90 seconds is 1.5 minutes and gives 2. With 0.4 seconds left even
    /// the seconds round to 0, and the days line appears.
    /// </summary>
    [Theory]
    [InlineData(1.5 * 24, "2 Days To End")]
    [InlineData(2.5 * 24, "2 Days To End")]
    [InlineData(13, "1 Days To End")]
    [InlineData(12, "12 Hours To End")]
    [InlineData(90.0 / 3600, "2 Minutes To End")]
    [InlineData(0.4 / 3600, "0 Days to End")]
    public void The_countdown_shows_the_largest_unit_of_which_a_rounded_whole_remains(double hoursLeft, string label)
    {
        var calendar = Start(ChristmasEnd - TimeSpan.FromHours(hoursLeft));

        Assert.Equal(label, calendar.ChristmasShowText!.Text);
        // The window is still open in each case, even when the label already reads zero.
        Assert.Equal(1, _game.Prefs.GetInt(PrefKey.Christmas));
        Assert.True(calendar.ChristmasGift!.ActiveSelf);
    }

    [Fact]
    public void Easter_has_no_days_line_so_its_last_half_second_keeps_the_seconds_text()
    {
        var end = new DateTime(2026, 4, 10, 12, 0, 0);
        var calendar = Start(end - TimeSpan.FromSeconds(1.2));
        Assert.Equal("1 Seconds To End", calendar.EasterShowText!.Text);

        // 0.4 seconds round to 0, so no unit has anything to show and the text from the previous
        // frame stays. The flag is still 1 because the end has not been reached.
        _game.Clock.Now = end - TimeSpan.FromSeconds(0.4);
        _game.Step();

        Assert.Equal("1 Seconds To End", calendar.EasterShowText.Text);
        Assert.Equal(1, _game.Prefs.GetInt(PrefKey.Easter));
    }

    [Fact]
    public void A_window_opens_exactly_at_its_start_and_closes_exactly_at_its_end()
    {
        var start = new DateTime(2026, 12, 20);
        // One millisecond early, to show that the start itself is the first moment inside the
        // window.
        var calendar = Start(start - TimeSpan.FromMilliseconds(1));
        Assert.Equal(0, _game.Prefs.GetInt(PrefKey.Christmas));
        Assert.False(calendar.ChristmasGift!.ActiveSelf);

        _game.Clock.Now = start;
        _game.Step();
        Assert.Equal(1, _game.Prefs.GetInt(PrefKey.Christmas));
        Assert.True(calendar.ChristmasGift.ActiveSelf);
        Assert.Equal("7 Days To End", calendar.ChristmasShowText!.Text);

        // The end is the first moment outside the window: the flag, the calendar's own field and
        // the gift all switch off in this frame.
        _game.Clock.Now = ChristmasEnd;
        _game.Step();
        Assert.Equal(0, _game.Prefs.GetInt(PrefKey.Christmas));
        Assert.Equal(0, calendar.Christmas);
        Assert.False(calendar.ChristmasGift.ActiveSelf);
        Assert.Equal("0 Days to End", calendar.ChristmasShowText.Text);

        // The label goes on counting below zero after the end, while the flag stays at 0.
        _game.Clock.Now = ChristmasEnd.AddDays(2);
        _game.Step();
        Assert.Equal("-2 Days to End", calendar.ChristmasShowText.Text);
        Assert.Equal(0, _game.Prefs.GetInt(PrefKey.Christmas));
    }

    [Fact]
    public void Every_window_takes_the_year_the_calendar_started_in_and_keeps_it_past_new_year()
    {
        // One second before new year, so the clock can pass into another year while the same
        // calendar keeps running.
        var calendar = Start(new DateTime(2026, 12, 31, 23, 59, 59));
        Assert.Equal(new DateTime(2026, 4, 1), calendar.StartEasterDate);
        Assert.Equal(2026, calendar.EndEasterYear);
        Assert.Equal(new DateTime(2026, 12, 27), calendar.EndChristmasDate);

        // This would fall between 20 and 27 December if the windows moved on with the year. They
        // stay in 2026, so Christmas remains closed.
        _game.Clock.Now = new DateTime(2027, 12, 22);
        _game.Step();

        Assert.Equal(0, _game.Prefs.GetInt(PrefKey.Christmas));
        Assert.False(calendar.ChristmasGift!.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void With_events_off_every_flag_is_stored_as_zero_and_no_showpiece_shows(int events)
    {
        // A flag left over from an earlier run. The calendar has to overwrite it with 0, not
        // merely refrain from setting it.
        _game.Prefs.SetInt(PrefKey.Christmas, 1);
        var calendar = Start(new DateTime(2026, 12, 23), events);

        Assert.Equal(0, _game.Prefs.GetInt(PrefKey.Christmas));
        Assert.False(calendar.ChristmasGift!.ActiveSelf);

        // The switch is read again while the scene runs, so turning events on takes effect at the
        // next frame without a reload.
        _game.Prefs.SetInt(PrefKey.Events, 1);
        _game.Step();
        Assert.Equal(1, _game.Prefs.GetInt(PrefKey.Christmas));
        Assert.True(calendar.ChristmasGift.ActiveSelf);
    }

    [Fact]
    public void Two_windows_open_at_once_are_each_handled_on_their_own()
    {
        var calendar = Start(new DateTime(2026, 10, 28));
        // On 28 October only Halloween is open, and the other two flags are unaffected by it.
        Assert.Equal((0, 0, 1), (calendar.Easter, calendar.Christmas, calendar.Halloween));

        // An end before its start never opens: from the start on, the end closes it in the same frame.
        calendar.EndChristmasDate = new DateTime(2026, 12, 1);
        _game.Clock.Now = new DateTime(2026, 12, 21);
        _game.Step();
        Assert.Equal(0, _game.Prefs.GetInt(PrefKey.Christmas));
        Assert.False(calendar.ChristmasGift!.ActiveSelf);
    }

    [Fact]
    public void A_date_the_scene_got_wrong_keeps_its_window_shut_and_says_so()
    {
        // Built by hand instead of through Start, which fills in valid dates. No labels or
        // showpieces are assigned, so the calendar has to run without them.
        _game.Clock.Now = new DateTime(2026, 12, 23);
        _game.Prefs.SetInt(PrefKey.Events, 1);
        _game.Load(scene =>
        {
            var calendar = scene.CreateEntity("Calendar").AddComponent<EndTime>();
            (calendar.StartChristmasMonth, calendar.StartChristmasDay) = (2, 30);
            (calendar.EndChristmasMonth, calendar.EndChristmasDay) = (12, 27);
        });
        _game.Step(2);

        Assert.Equal(0, _game.Prefs.GetInt(PrefKey.Christmas));
        // The log line names the event and which of its two dates was wrong, so a scene mistake
        // can be traced.
        Assert.Contains(_game.Log, line => line.StartsWith("Event date Christmas start is not a date", StringComparison.Ordinal));
    }
}

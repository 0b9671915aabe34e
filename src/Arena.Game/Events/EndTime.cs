/*
 * Turns the clock into the event flags kept in Prefs, from which EventFlags works out the theme.
 * OnStart builds the six window bounds through Bound, and OnUpdate passes each event's pair to
 * Window, which switches the showpiece, writes the countdown and stores the flag. OnStart has to
 * run first, because Window compares the clock with those bounds. The Events setting gates it all:
 * at anything but 1 the flags go to 0 and the showpieces are hidden.
 */
using Arena.Engine;
using Arena.Engine.UI;
using Arena.Game.Match;

namespace Arena.Game.Events;

/// <summary>
/// The seasonal calendar: every frame it compares the local clock with the Easter, Christmas and
/// Halloween windows of the year it started in, shows each open event's showpiece and countdown,
/// and stores one flag per event for the arena's theming to read.
/// </summary>
public sealed class EndTime : Component
{
    public Label? EasterShowText;
    public Label? ChristmasShowText;
    public Label? HalloweenShowText;
    public Entity? HalloweenPumpkin;
    public Entity? EasterEgg;
    public Entity? ChristmasGift;
    public int Easter;
    public int Christmas;
    public int Halloween;
    public int Events;
    public DateTime StartEasterDate;
    public DateTime EndEasterDate;
    public DateTime StartChristmasDate;
    public DateTime EndChristmasDate;
    public DateTime StartHalloweenDate;
    public DateTime EndHalloweenDate;
    public DateTime CurrentDate;

    /// <summary>
    /// OnStart overwrites the year fields, so a year set beforehand has no effect; the parts from
    /// month to millisecond are used as given. A month or day left at 0 makes Bound fail and keeps
    /// that window shut.
    /// </summary>
    public int StartEasterYear;
    public int StartEasterMonth;
    public int StartEasterDay;
    public int StartEasterHour;
    public int StartEasterMinute;
    public int StartEasterSecond;
    public int StartEasterMilisecond;
    public int EndEasterYear;
    public int EndEasterMonth;
    public int EndEasterDay;
    public int EndEasterHour;
    public int EndEasterMinute;
    public int EndEasterSecond;
    public int EndEasterMilisecond;
    public int StartChristmasYear;
    public int StartChristmasMonth;
    public int StartChristmasDay;
    public int StartChristmasHour;
    public int StartChristmasMinute;
    public int StartChristmasSecond;
    public int StartChristmasMilisecond;
    public int EndChristmasYear;
    public int EndChristmasMonth;
    public int EndChristmasDay;
    public int EndChristmasHour;
    public int EndChristmasMinute;
    public int EndChristmasSecond;
    public int EndChristmasMilisecond;
    public int StartHalloweenYear;
    public int StartHalloweenMonth;
    public int StartHalloweenDay;
    public int StartHalloweenHour;
    public int StartHalloweenMinute;
    public int StartHalloweenSecond;
    public int StartHalloweenMilisecond;
    public int EndHalloweenYear;
    public int EndHalloweenMonth;
    public int EndHalloweenDay;
    public int EndHalloweenHour;
    public int EndHalloweenMinute;
    public int EndHalloweenSecond;
    public int EndHalloweenMilisecond;

    protected override void OnStart()
    {
        HalloweenPumpkin?.SetActive(false);
        ChristmasGift?.SetActive(false);
        EasterEgg?.SetActive(false);
        Events = Prefs.GetInt(PrefKey.Events);

        // Both ends of a window get the same year, so a window has to start and end within one
        // calendar year. The year is not read again, so a scene that runs past New Year keeps the
        // old windows.
        StartEasterYear = Scene.Host.Clock.Now.Year;
        EndEasterYear = Scene.Host.Clock.Now.Year;
        StartChristmasYear = Scene.Host.Clock.Now.Year;
        EndChristmasYear = Scene.Host.Clock.Now.Year;
        StartHalloweenYear = Scene.Host.Clock.Now.Year;
        EndHalloweenYear = Scene.Host.Clock.Now.Year;

        // A bad start falls back to MaxValue, which is still ahead of the clock, and a bad end to
        // MinValue, which is long past; either one makes Window return 0.
        StartEasterDate = Bound("Easter start", StartEasterYear, StartEasterMonth, StartEasterDay, StartEasterHour, StartEasterMinute, StartEasterSecond, StartEasterMilisecond, DateTime.MaxValue);
        EndEasterDate = Bound("Easter end", EndEasterYear, EndEasterMonth, EndEasterDay, EndEasterHour, EndEasterMinute, EndEasterSecond, EndEasterMilisecond, DateTime.MinValue);
        StartChristmasDate = Bound("Christmas start", StartChristmasYear, StartChristmasMonth, StartChristmasDay, StartChristmasHour, StartChristmasMinute, StartChristmasSecond, StartChristmasMilisecond, DateTime.MaxValue);
        EndChristmasDate = Bound("Christmas end", EndChristmasYear, EndChristmasMonth, EndChristmasDay, EndChristmasHour, EndChristmasMinute, EndChristmasSecond, EndChristmasMilisecond, DateTime.MinValue);
        StartHalloweenDate = Bound("Halloween start", StartHalloweenYear, StartHalloweenMonth, StartHalloweenDay, StartHalloweenHour, StartHalloweenMinute, StartHalloweenSecond, StartHalloweenMilisecond, DateTime.MaxValue);
        EndHalloweenDate = Bound("Halloween end", EndHalloweenYear, EndHalloweenMonth, EndHalloweenDay, EndHalloweenHour, EndHalloweenMinute, EndHalloweenSecond, EndHalloweenMilisecond, DateTime.MinValue);
    }

    protected override void OnUpdate()
    {
        Events = Prefs.GetInt(PrefKey.Events);
        // Read once per frame so that the three windows are judged against the same instant.
        CurrentDate = Scene.Host.Clock.Now;
        if (Events != 1)
        {
            // The zeros have to be stored, not merely skipped, or Prefs would keep a 1 written in
            // an earlier frame.
            Halloween = Store(PrefKey.Halloween, 0);
            Christmas = Store(PrefKey.Christmas, 0);
            Easter = Store(PrefKey.Easter, 0);
            HalloweenPumpkin?.SetActive(false);
            ChristmasGift?.SetActive(false);
            EasterEgg?.SetActive(false);
            return;
        }
        // The windows are judged independently, so two that overlap both store 1; EventFlags.Of
        // then answers Default, because it accepts only a single raised flag.
        Easter = Window(EasterEgg, PrefKey.Easter, EasterShowText, StartEasterDate, EndEasterDate, daysFirst: false);
        Christmas = Window(ChristmasGift, PrefKey.Christmas, ChristmasShowText, StartChristmasDate, EndChristmasDate, daysFirst: true);
        Halloween = Window(HalloweenPumpkin, PrefKey.Halloween, HalloweenShowText, StartHalloweenDate, EndHalloweenDate, daysFirst: true);
    }

    /// <summary>One event's window for this frame; returns its flag as stored.</summary>
    private int Window(Entity? showpiece, string key, Label? label, DateTime start, DateTime end, bool daysFirst)
    {
        // The start instant counts as open and the end instant as closed: a window from 10:00 to
        // 12:00 is open at 10:00 and shut at 12:00.
        if (start - CurrentDate > TimeSpan.Zero)
        {
            showpiece?.SetActive(false);
            return Store(key, 0);
        }
        showpiece?.SetActive(true);
        int flag = Store(key, 1);
        var left = end - CurrentDate;
        if (label is not null)
        {
            if (daysFirst)
            {
                // ShowCountdown replaces this text whenever some unit rounds to at least 1, so it
                // stays only when half a second or less remains or the end has passed.
                label.SetText($"{(int)MathF.Round((float)left.TotalDays)} Days to End");
            }
            ShowCountdown(label, left);
        }
        // Has to come after the opening steps, since it overrides the 1 and the visible showpiece
        // they set.
        if (left <= TimeSpan.Zero)
        {
            showpiece?.SetActive(false);
            flag = Store(key, 0);
        }
        return flag;
    }

    /// <summary>The largest unit of which at least one whole (rounded, ties to even) remains; the label stays as it is when none does.</summary>
    private static void ShowCountdown(Label label, TimeSpan left)
    {
        // Written in place: the countdown changes every frame it is shown.
        if ((long)Math.Round(left.TotalDays) is >= 1 and var days)
        {
            // Halves round to even: 36 hours is 1.5 days and shows 2 Days, while 12 hours is 0.5
            // days, rounds to 0 and falls through to 12 Hours.
            label.SetText($"{days} Days To End");
        }
        else if ((long)Math.Round(left.TotalHours) is >= 1 and var hours)
        {
            label.SetText($"{hours} Hours To End");
        }
        else if ((long)Math.Round(left.TotalMinutes) is >= 1 and var minutes)
        {
            label.SetText($"{minutes} Minutes To End");
        }
        else if ((long)Math.Round(left.TotalSeconds) is >= 1 and var seconds)
        {
            label.SetText($"{seconds} Seconds To End");
        }
    }

    private int Store(string key, int value)
    {
        Prefs.SetInt(key, value);
        return value;
    }

    // The scene supplies the parts; one it got wrong keeps that window shut rather than ending the game.
    private DateTime Bound(string name, int year, int month, int day, int hour, int minute, int second, int millisecond, DateTime shut)
    {
        try
        {
            // The constructor throws for parts outside the calendar, such as 29 February in a
            // common year, so the same month and day can open a window in one year and not in
            // another.
            return new DateTime(year, month, day, hour, minute, second, millisecond);
        }
        catch (ArgumentOutOfRangeException)
        {
            Log.Debug($"Event date {name} is not a date ({year}-{month}-{day} {hour}:{minute}:{second}.{millisecond}): the window stays shut");
            return shut;
        }
    }
}

/*
 * Turns one lab run into six PNG charts. Write computes a LabStats from the run once, then builds
 * each plot from it and passes the plot to Finish, which adds titles, legend and limits and saves
 * the file. Ticks names the bars of the charts with vertical bars per weapon or cause. Data must
 * be added before Finish is called, because the image is written there.
 */
using Ragline.Character;
using ScottPlot;

namespace Ragline.Session;

/// <summary>The lab's charts, drawn with ScottPlot into PNG files beside the report.</summary>
public static class LabCharts
{
    public const string WinRate = "win-rate-by-level.png";
    public const string IdleWins = "idle-player-wins.png";
    public const string Length = "length-by-level.png";
    public const string Weapons = "kills-by-weapon.png";
    public const string Causes = "deaths-by-cause.png";
    public const string Maps = "maps-by-wave-length.png";

    /// <summary>Every chart's file name, in the order the report shows them.</summary>
    public static readonly string[] Files = { WinRate, IdleWins, Length, Weapons, Causes, Maps };

    /// <summary>
    /// Pixels. The height is the default for each chart and the lower limit for the maps chart,
    /// which can grow.
    /// </summary>
    private const int Width = 900, Height = 480;

    /// <summary>
    /// Indexed by the LabPlayer value and not by position in the run, so a player keeps its colour
    /// from chart to chart even when others did not take part: Ai is blue, Idle red, Scripted
    /// green.
    /// </summary>
    private static readonly Color[] PlayerColors = { new(0x1f, 0x77, 0xb4), new(0xd6, 0x27, 0x28), new(0x2c, 0xa0, 0x2c) };

    public static void Write(LabRun run, string folder)
    {
        var s = new LabStats(run);
        double[] levels = s.Levels.Select(l => (double)l).ToArray();

        var win = new Plot();
        for (int i = 0; i < s.Players.Count; i++)
        {
            var p = s.Players[i];
            // Rates are fractions, so 0.4 is drawn as 40. NaN becomes 0 to keep the line unbroken,
            // which means a point at zero can also stand for a level without a value.
            var line = win.Add.Scatter(levels, s.WinRate[p].Select(v => double.IsNaN(v) ? 0 : v * 100).ToArray());
            line.LegendText = LabStats.Name(p);
            line.Color = PlayerColors[(int)p % PlayerColors.Length];
            line.LineWidth = 2;
        }
        Finish(win, "Win rate of the player's slot by level", "level", "matches won (%)", folder, WinRate, yMax: 100);

        var idle = new Plot();
        // Without an idle player the file is still written, holding just a note, so the name
        // listed in Files has an image behind it.
        if (s.WinRate.TryGetValue(LabPlayer.Idle, out var idleRate))
        {
            var bars = idle.Add.Bars(levels, idleRate.Select(v => double.IsNaN(v) ? 0 : v * 100).ToArray());
            bars.Color = PlayerColors[(int)LabPlayer.Idle];
        }
        else
        {
            idle.Add.Annotation("no idle player in this run (--player idle)");
        }
        Finish(idle, "How often a player who does nothing wins", "level", "idle player's matches won (%)", folder, IdleWins, yMax: 100);

        var length = new Plot();
        for (int i = 0; i < s.Players.Count; i++)
        {
            var p = s.Players[i];
            var sec = length.Add.Scatter(levels, s.Seconds[p].Select(v => double.IsNaN(v) ? 0 : v).ToArray());
            sec.LegendText = LabStats.Name(p) + ": seconds";
            sec.Color = PlayerColors[(int)p % PlayerColors.Length];
            sec.LineWidth = 2;
            var waves = length.Add.Scatter(levels, s.Waves[p].Select(v => double.IsNaN(v) ? 0 : v).ToArray());
            waves.LegendText = LabStats.Name(p) + ": waves cleared";
            waves.Color = sec.Color;
            waves.LinePattern = LinePattern.Dashed;
            // Waves get the right-hand axis because they are small numbers beside seconds: on a
            // shared scale, 5 waves next to 300 seconds would lie flat on the bottom. The dashes
            // tell them from the seconds line of the same colour.
            waves.Axes.YAxis = length.Axes.Right;
        }
        length.Axes.Right.Label.Text = "waves cleared (dashed)";
        Finish(length, "Average match length and waves cleared by level", "level", "match length (s)", folder, Length);

        var weapons = new Plot();
        // Bars given without positions stand at 0, 1, 2 and so on, so the labels must come from
        // the same list in the same order.
        weapons.Add.Bars(s.Weapons.Select(w => w.PerRound).ToArray());
        Ticks(weapons, s.Weapons.Select(w => w.weapon).ToArray());
        Finish(weapons, "Kills per round held, by weapon", "", "kills per stickman-wave holding it", folder, Weapons, rotateTicks: true);

        var causes = new Plot();
        // Other is listed only when it has deaths; the remaining causes stay even at zero, so
        // their absence from a run is visible.
        var causeList = Enum.GetValues<DamageCause>().Where(c => c != DamageCause.Other || s.DeathsByCause[c] > 0).ToArray();
        // The 100.0 keeps the division in floating point: 5 of 20 deaths gives 25. The lower limit
        // of 1 turns a run without deaths into bars of 0 instead of a division by zero.
        causes.Add.Bars(causeList.Select(c => 100.0 * s.DeathsByCause[c] / Math.Max(1, s.TotalDeaths)).ToArray());
        Ticks(causes, causeList.Select(LabStats.Name).ToArray());
        Finish(causes, $"Deaths by cause ({s.TotalDeaths} deaths)", "", "share of deaths (%)", folder, Causes);

        var maps = new Plot();
        // Shortest first; horizontal bars are stacked upwards from 0, so the map with the longest
        // waves ends up on top.
        var ordered = s.Maps.OrderBy(m => m.meanSeconds).ToList();
        var mapBars = maps.Add.Bars(ordered.Select(m => m.meanSeconds).ToArray());
        mapBars.Horizontal = true;
        maps.Axes.Left.SetTicks(Enumerable.Range(0, ordered.Count).Select(i => (double)i).ToArray(), ordered.Select(m => run.MapName(m.map)).ToArray());
        maps.Axes.Margins(left: 0);
        // Allows 28 pixels a map plus 60 for the frame: 15 maps need exactly the usual 480, and 20
        // maps raise the image to 620.
        Finish(maps, "Maps by average wave length", "mean seconds of a wave's fight", "", folder, Maps, height: Math.Max(Height, 60 + 28 * ordered.Count));
    }

    /// <summary>
    /// Puts label i at position i, and removes the bottom margin so the bars rest on the axis.
    /// </summary>
    private static void Ticks(Plot plot, string[] labels)
    {
        plot.Axes.Bottom.SetTicks(Enumerable.Range(0, labels.Length).Select(i => (double)i).ToArray(), labels);
        plot.Axes.Margins(bottom: 0);
    }

    private static void Finish(Plot plot, string title, string x, string y, string folder, string file, double? yMax = null, bool rotateTicks = false, int height = Height)
    {
        plot.Title(title);
        plot.XLabel(x);
        plot.YLabel(y);
        if (rotateTicks)
        {
            // Slanted names start at their tick and run downwards, so space is reserved below the
            // axis or long ones would be cut off.
            plot.Axes.Bottom.TickLabelStyle.Rotation = 45;
            plot.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleLeft;
            plot.Axes.Bottom.MinimumSize = 110;
        }
        // Only a labelled scatter line brings up a legend, so the bar charts go without one.
        if (plot.GetPlottables().Any(p => p is ScottPlot.Plottables.Scatter s && !string.IsNullOrEmpty(s.LegendText))) plot.ShowLegend(Alignment.UpperRight);
        // A given maximum fixes the axis from 0, which keeps percentage charts of different runs
        // comparable; null leaves the limits to ScottPlot.
        if (yMax is { } top) plot.Axes.SetLimitsY(0, top);
        plot.SavePng(Path.Combine(folder, file), Width, height);
    }
}

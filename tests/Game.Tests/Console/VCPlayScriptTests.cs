/*
 * Plays recorded input scripts against the console without a display and checks their effects. The
 * front-end script runs inside the test's own host, stepped frame by frame while the window's
 * state is watched. The test-scene script runs in a separate dotnet process, and its results are
 * read back from the log file that process writes.
 */
using System.Diagnostics;
using HorizonMiner.App;
using HorizonMiner.Content;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Game.Tests.App;
using HorizonMiner.Game.Tests.Core;
using ZentoVisualCommands;

namespace HorizonMiner.Game.Tests.Console;

/// <summary>The console's shipped input scripts reach what they mean to, played headless.</summary>
[Collection("Game")]
public sealed class VCPlayScriptTests : GameFixture
{
    private static string Script(string name) => PlayScripts.PathOf(name);

    [Fact]
    public void FrontEndScript_OpensTheConsoleWithItsTab_ClosesIt_AndTheKeyDoesBothAgain()
    {
        PlayScripts.Prepare("console-front-end.script", DataPath);
        var script = InputScript.Load(Script("console-front-end.script"));
        script.Probe = new GameScriptProbe(World);
        Host.Script = script;
        GameContent.RegisterScenes(World);
        Assert.True(GameContent.Boot(World));

        // Each change of the window's state, as the script plays.
        var changes = new List<bool>();
        bool last = false;
        // The frame limit ends the loop if the script never finishes; the checks after it then
        // decide the result.
        for (int frame = 0; frame < 4000 && !script.Finished && !World.App.QuitRequested; frame++)
        {
            Host.Step();
            // A missing controller, or a window of another type, counts as closed.
            bool open = SC_VCController.Instance?.VCWindow is SC_UI_VCWindow w && w.GetIsOpen();
            // Only transitions are recorded, so the expected list of two openings and two closings
            // does not depend on how many frames each lasts.
            if (open != last) changes.Add(open);
            last = open;
        }
        Assert.Null(script.Failure);
        Assert.Equal(new[] { true, false, true, false }, changes);
    }

    /// <summary>
    /// The test scene's script runs in a process of its own: this one has test commands of its own, which
    /// would change the console's top list the script walks.
    /// </summary>
    [Fact]
    public void TestSceneScript_RunsEachCommandWithTheValuesItEdits()
    {
        var log = Path.Combine(DataPath, "play.log");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "HorizonMiner.dll"), "--headless", "--scene", "T_CONSOLE", "--fixed-dt", "0.0166",
                "--script", Script("console-test-scene.script"), "--data-dir", Path.Combine(DataPath, "data"), "--log", log },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the run did not end");
        Assert.Equal(0, process.ExitCode);

        const string Readout = "SC_ConsoleSampleCommands: ";
        // Keeps the text after the marker, wherever it stands in a line; lines without it become
        // null and OfType drops them.
        var ran = File.ReadAllLines(log).Select(l => l.IndexOf(Readout, StringComparison.Ordinal) is var i and >= 0 ? l[(i + Readout.Length)..] : null)
            .OfType<string>().ToList();
        // Checked before indexing, so a command that is missing or runs twice shows up as a wrong
        // count.
        Assert.Equal(5, ran.Count);
        Assert.Equal("Move(Vector2 0 10)", ran[0]);
        Assert.Equal("Tint(Byte 255, Byte 0, Byte 0)", ran[1]);
        Assert.Equal("Shape(ESpecimenShape Tall)", ran[2]);
        // Only the beginning is compared, which leaves the remaining digits of the last angle
        // open.
        Assert.StartsWith("Turn(Quaternion euler 0 0 9", ran[3]);
        Assert.Equal("TextSize(Int32 120)", ran[4]);
        Assert.DoesNotContain(File.ReadAllLines(log), l => l.StartsWith("[error]", StringComparison.Ordinal));
    }
}

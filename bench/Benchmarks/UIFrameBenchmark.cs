/*
 * Steps a headless world whose canvas holds a column of animated rows. Setup points the font
 * folder at the build output, builds the canvas, shares one clip and controller among the rows and
 * runs warm-up frames. StepFrame then advances that same world by a sixtieth of a second.
 */
using BenchmarkDotNet.Attributes;
using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Benchmarks;

/// <summary>
/// A busy screen: 100 rows of panel, label and animator (a looping pulse with an event), laid out,
/// animated and turned into a draw list every frame. Steady state must not allocate.
/// </summary>
[MemoryDiagnoser]
public class UIFrameBenchmark
{
    private HeadlessHost _host = null!;

    public sealed class Pulse : Behaviour
    {
        public int Beats;
        /// <summary>
        /// Reached by name: the clip's event carries the string "Beat", so the two must be renamed
        /// together.
        /// </summary>
        public void Beat() => Beats++;
    }

    [GlobalSetup]
    public void Setup()
    {
        Fonts.Folder = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        _host = new HeadlessHost();
        var canvasGo = GameObject.Create<RectTransform>("Canvas");
        canvasGo.AddComponent<CanvasScaler>();
        canvasGo.AddComponent<Canvas>();
        // Alpha rises from 0.5 to 1 in the first half second and falls back in the second, so the
        // loop restarts without a jump; the event falls at the peak.
        var clip = new AnimationClip("Pulse", 1f, loop: true)
            .Alpha("", 0.5f, 1f, 0, 0.5f, Ease.InOutSine).Alpha("", 1f, 0.5f, 0.5f, 0.5f, Ease.InOutSine)
            .Event(0.5f, "Beat");
        var controller = new AnimatorController("Row").State(clip);
        for (int i = 0; i < 100; i++)
        {
            // Rows are 18 high at a pitch of 19, leaving a gap of 1: row 0 sits at y = -20, row 99
            // at -1901.
            var row = GameObject.Create<RectTransform>("Row" + i, canvasGo.Transform);
            ((RectTransform)row.Transform).Place(new Vector2(0.5f, 1f), new Vector2(1000, 18), new Vector2(0, -20 - i * 19), new Vector2(0.5f, 1f));
            row.AddComponent<Image>().Color = new Color(0.1f, 0.2f, 0.4f, 1);
            row.AddComponent<CanvasGroup>();
            row.AddComponent<Pulse>();
            var animator = row.AddComponent<Animator>();
            animator.Controller = controller;
            animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
            var text = GameObject.Create<RectTransform>("Text", row.Transform);
            ((RectTransform)text.Transform).Stretch(10, 0, 10, 0);
            var label = text.AddComponent<Label>();
            label.FontSize = 16;
            label.Text = "Row " + i + ": <b>iron</b> <color=#FFCC00>nickel</color> platinum";
        }
        _host.StepFrames(120);
    }

    [Benchmark]
    public void StepFrame() => _host.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

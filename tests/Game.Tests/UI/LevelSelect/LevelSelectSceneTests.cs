/*
 * Drives the level select by taps and stepped frames and checks what it lists, draws and requests.
 * BootAt seeds Rng, sets tutorial progress and the graphics preset, and has to run before the
 * other helpers, which read the booted menu. Open taps through to the screen and returns it once
 * its list is filled, and Names and Entry then work on that returned scene. The preset splits the
 * picture tests: Medium expects a still sprite, High expects a live capture camera, which is
 * driven through messenger broadcasts.
 */
using System.Text.RegularExpressions;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.UI.Menu;

namespace HorizonMiner.Game.Tests.UI.LevelSelect;

/// <summary>
/// The shipped level select over the shipped menu, opened as the player opens it (Select Ship in the
/// hangar's footer) and its levels chosen by tapping them.
/// </summary>
[Collection("Game")]
public class LevelSelectSceneTests : MenuFixture
{
    /// <summary>
    /// Reseeds ahead of Boot, so that draws made during the boot do not depend on what an earlier
    /// test left in Rng.
    /// </summary>
    private void BootAt(bool tutorialRunDone = true, EGraphicsQuality quality = EGraphicsQuality.Medium, int seed = 1234)
    {
        Rng.Reseed(seed);
        Boot(tutorial: t =>
        {
            // With the flag off no section is marked done, so the hangar opens into the
            // first-visit tutorial and the caller must step through it before Open.
            if (tutorialRunDone) t.CompletedTutorialSections.AddRange(new[] { ETutorialSection.Meta_First, ETutorialSection.Game, ETutorialSection.Meta_Second });
        }, editSettings: s => s.QualityModeIndex = (int)quality);
    }

    /// <summary>
    /// Looked up anew at each read and null while the scene is not open, so Open can poll it and a
    /// second opening does not return the closed scene's component.
    /// </summary>
    private SC_UI_S_LevelScene? LevelScene =>
        Scenes.IsSceneOpen(EScene.S_UI_LEVELSELECT) ? Scenes.GetRootObjectInScene(EScene.S_UI_LEVELSELECT)?.GetComponent<SC_UI_S_LevelScene>() : null;

    /// <summary>
    /// Waits for entries as well as for the end of the opening, since a scene can be open before
    /// its list is filled. While LevelScene is null the count comparison is false, so the wait
    /// simply goes on, for at most 300 steps.
    /// </summary>
    private SC_UI_S_LevelScene Open()
    {
        Tap((RectTransform)Menu.MetaFooter!.MainButtonRect!);
        Assert.True(Host.StepUntil(() => LevelScene?.LevelContainer?.LevelItemObjects.Count > 0 && !Scenes.OpeningScenes, 300), "the level select did not open");
        Settle(0.5f);
        return LevelScene!;
    }

    /// <summary>
    /// Waits until the scene is gone and no scene is still closing, so that an Open called right
    /// after does not tap during the transition.
    /// </summary>
    private void Close()
    {
        Tap((RectTransform)Menu.MetaFooter!.Transform.Find("UIPanel/SecondaryButton")!);
        Assert.True(Host.StepUntil(() => !Scenes.IsSceneOpen(EScene.S_UI_LEVELSELECT) && !Scenes.ClosingScenes, 300));
        Settle(0.5f);
    }

    /// <summary>
    /// Belongs to the menu, not to the level select scene, so a test can take it before calling
    /// Open.
    /// </summary>
    private SC_UI_V_LevelContainerViewModel List => Menu.LevelContainerViewModel!;

    /// <summary>
    /// Reads the text on the first label of each entry, in list order, so it checks what is
    /// displayed and not what the view model holds.
    /// </summary>
    private static List<string> Names(SC_UI_S_LevelScene screen) =>
        screen.LevelContainer!.LevelItemObjects.Select(o => o.GetComponentInChildren<Label>()!.Text).ToList();

    /// <summary>
    /// The index follows LevelItemObjects. The tests compare it with the same index in the view
    /// model list, so the two orders have to match.
    /// </summary>
    private static RectTransform Entry(SC_UI_S_LevelScene screen, int i) => (RectTransform)screen.LevelContainer!.LevelItemObjects[i].Transform;

    [Fact]
    public void BeforeTheTutorialRun_OnlyTheTutorialLevel_InItsOwnGroup()
    {
        BootAt(tutorialRunDone: false);
        // The first visit's tutorial: its hangar message tapped through, Select Ship is the one control lit.
        var tutorial = Objects.FindObjectOfType<SC_TutorialLinearController>()!;
        // A step counts as reached only when it is active and its animation has ended; the taps
        // that follow are sent after that.
        Assert.True(Host.StepUntil(() => tutorial.ActiveTutorialStepData?.ID == "tutorial_metafirst_hangar" && !tutorial.IsAnimating, 1200));
        var message = (RectTransform)Objects.FindObjectOfType<SC_UI_S_TutorialScene>()!.TutorialMessageWidget!.ButtonImage!.Transform;
        Tap(message);
        Tap(message);
        // Open taps the footer button, so the tutorial must first have moved on to the step that
        // lets this button through.
        Assert.True(Host.StepUntil(() => tutorial.ActiveTutorialStepData?.ID == "tutorial_metafirst_selectship" && !tutorial.IsAnimating, 600));
        var screen = Open();

        var levels = List.GetAbilityViewModels().Select(v => v.GetLevelData()!.ID).ToList();
        Assert.Equal(new[] { Profile.TutorialLevel!.ID }, levels);
        Assert.Single(screen.LevelContainer!.LevelItemObjects);
        // Climbs from the easy list's parent to the node that holds all three groups, so each can
        // be found by name whether it is shown or not.
        var groups = screen.LevelContainer.EasyParent!.Parent!.Parent!;
        Assert.Equal(new[] { true, false, false }, new[] { "Easy", "Medium", "Hard" }.Select(g => groups.Find(g)!.GameObject.ActiveSelf));
        // The tutorial level is already the current one, although no entry has been tapped.
        Assert.Equal(Profile.TutorialLevel, Profile.GetCurrentLevel());
    }

    [Fact]
    public void Names_ReadASAndThreeDigits_SameAtEveryOpening_NewOnTheNextVisit()
    {
        BootAt();
        var first = Names(Open());
        Assert.InRange(first.Count, 3, 9);
        Assert.All(first, n => Assert.Matches(new Regex("^AS-[0-9]{3}$"), n));

        Close();
        Assert.Equal(first, Names(Open()));

        // The next visit to the front end draws its own names.
        var nextVisit = new SC_UI_V_LevelContainerViewModel();
        // A new visit is imitated by a fresh view model on the same Meta, without another boot or
        // reseed. The comparison covers the whole ordered list, so a single name shared by both
        // visits does not fail it.
        nextVisit.Init(Meta);
        Assert.NotEqual(first, nextVisit.GetAbilityViewModels().Select(v => v.LevelNameString).ToList());

        // However many visits, no list offers two asteroids of the same name.
        for (int visit = 0; visit < 300; visit++)
        {
            var list = new SC_UI_V_LevelContainerViewModel();
            list.Init(Meta);
            var names = list.GetAbilityViewModels().Select(v => v.LevelNameString).ToList();
            // Repeated so often because a clash is rare: nine independent draws from 1000
            // three-digit numbers would collide in about 3.5% of visits, which 300 visits would
            // almost surely reveal.
            Assert.True(names.Distinct().Count() == names.Count, "visit " + visit + " offers " + string.Join(", ", names));
        }
    }

    [Fact]
    public void RenderTexturesOff_ShowsTheLevelsPicture_NeverALoadingRing()
    {
        BootAt(quality: EGraphicsQuality.Medium);
        var screen = Open();
        var details = screen.LevelContainer!.LevelDetails!;
        var capture = Objects.FindObjectOfType<SC_AsteroidCaptureController>()!;

        for (int i = 0; i < 2; i++)
        {
            // The first pass taps nothing and so checks the level chosen on opening, which must be
            // entry 0. The second pass checks a level chosen by hand.
            if (i == 1) Tap(Entry(screen, 1));
            Host.StepFrames(10);
            var level = Profile.GetCurrentLevel()!;
            Assert.Equal(screen.LevelContainer.GetDataContext<SC_UI_V_LevelContainerViewModel>()!.GetAbilityViewModels()[i].GetLevelData(), level);
            Assert.True(details.FallbackImage!.Enabled);
            Assert.NotNull(details.FallbackImage.Sprite);
            // Only the last segment of the key is compared: a key of the form a/b/c expects a
            // sprite named c.
            Assert.Equal(Path.GetFileName(level.MiningAsteroidData!.FallbackAsteroidSprite.RuntimeKey), details.FallbackImage.Sprite!.Name);
            Assert.False(details.CaptureImage!.Enabled);
            Assert.False(details.CaptureLoadingObject!.ActiveSelf);
            // With the still picture in use, nothing may be spawned and the capture camera must
            // stay off, so this preset does not pay for a hidden render.
            Assert.Null(capture.SpawnedAsteroid);
            Assert.False(capture.CaptureCamera!.Enabled);
        }
    }

    [Fact]
    public void RenderTexturesOn_EveryLevelsRockStaysWithinThePicture_WhileItTurns()
    {
        BootAt(quality: EGraphicsQuality.High);
        var capture = Objects.FindObjectOfType<SC_AsteroidCaptureController>()!;
        var camera = capture.CaptureCamera!;
        int shown = 0;
        SC_U_Messenger.AddListener(SC_U_MessengerEvents.ASTEROID_CAPTURE_TARGET_CHANGED, () => shown++);
        foreach (var level in Profile.GetLevels().Append(Profile.TutorialLevel!))
        {
            // Taken before the broadcast, so an answer that arrives during the broadcast itself is
            // counted too.
            int before = shown;
            SC_U_Messenger<string>.Broadcast(SC_U_MessengerEvents.ASTEROID_CAPTURE_TARGET_REQUEST, level.ID);
            Assert.True(Host.StepUntil(() => shown > before, 120), level.ID);
            var filter = capture.SpawnedAsteroid!.GetComponentInChildren<HorizonMiner.Engine.Rendering.MeshFilter>(true)!;
            var vertices = filter.Mesh!.Vertices;
            // Over a whole turn of the holder every point of the rock stays inside the frame, and the rock fills a good part of it.
            float widest = 0f;
            // Eight samples 3.75 seconds apart cover 30 seconds; for one full turn in that time
            // they lie 45 degrees apart.
            for (int step = 0; step < 8; step++)
            {
                Host.StepSeconds(3.75f, 0.25f);
                // The limits start inverted so that the first points replace them. A rock wholly
                // off to one side is still caught: with each X at 1.5, minX stays 1 but maxX
                // becomes 1.5 and fails the check below.
                float minX = 1, maxX = 0, minY = 1, maxY = 0;
                foreach (var v in vertices)
                {
                    var p = camera.WorldToViewportPoint(filter.Transform.TransformPoint(v));
                    minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                    minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
                }
                Assert.True(minX > 0.02f && maxX < 0.98f && minY > 0.02f && maxY < 0.98f, $"{level.ID}: the rock leaves the picture ({minX:0.00}-{maxX:0.00}, {minY:0.00}-{maxY:0.00})");
                // Keeps the larger of width and height over the whole turn, so a rock that looks
                // thin from some sides passes if one sample shows it large enough.
                widest = MathF.Max(widest, MathF.Max(maxX - minX, maxY - minY));
            }
            // Also catches a mesh without vertices: its untouched limits pass the frame check, but
            // their extent is -1, so widest stays 0.
            Assert.True(widest > 0.3f, $"{level.ID}: the rock is lost in the picture ({widest:0.00} of it)");
        }
    }

    [Fact]
    public void RenderTexturesOn_ShowsTheTurningAsteroidInFrontOfTheCaptureCamera_ARingWhileItLoads()
    {
        BootAt(quality: EGraphicsQuality.High);
        var list = List;
        var screen = Open();
        var details = screen.LevelContainer!.LevelDetails!;
        var capture = Objects.FindObjectOfType<SC_AsteroidCaptureController>()!;
        int requests = 0;
        bool ringOnRequest = false;
        // Added after Open, so the request made for the level shown on opening is not counted and
        // the tap below must bring the count to exactly 1. The ring is sampled inside the callback
        // because the new asteroid may already have replaced it when Tap returns.
        SC_U_Messenger<string>.AddListener(SC_U_MessengerEvents.ASTEROID_CAPTURE_TARGET_REQUEST, _ =>
        {
            requests++;
            ringOnRequest = details.CaptureLoadingObject!.ActiveSelf && !details.CaptureImage!.Enabled;
        });

        Assert.True(Host.StepUntil(() => capture.SpawnedAsteroid != null && !details.CaptureLoadingObject!.ActiveSelf, 120));
        Host.StepFrames(2);
        Assert.True(details.CaptureImage!.Enabled);
        // The image has to show the very texture the camera renders into; a copy would not follow
        // the turning rock.
        Assert.Same(capture.CaptureCamera!.TargetTexture, details.CaptureImage.Texture);
        Assert.False(details.FallbackImage!.Enabled);
        Assert.False(details.CaptureLoadingObject!.ActiveSelf);
        Assert.True(capture.CaptureCamera.Enabled);

        // The level's own rock, in front of the capture camera, and turning.
        var rock = capture.SpawnedAsteroid!.GetComponentInChildren<HorizonMiner.Engine.Rendering.MeshFilter>(true)?.Mesh;
        Assert.True(rock != null && rock.VertexCount > 0, "the preview asteroid has no rock to show");
        var camera = capture.CaptureCamera;
        var p = camera.WorldToViewportPoint(capture.SpawnedAsteroid!.Transform.Position);
        // The rock's origin must lie in the middle 40% of the frame on both axes and, by the Z
        // check, beyond the near plane, where it can be drawn.
        Assert.InRange(p.X, 0.3f, 0.7f);
        Assert.InRange(p.Y, 0.3f, 0.7f);
        Assert.True(p.Z > camera.NearClipPlane);
        var before = capture.SpawnedAsteroid.Transform.Rotation;
        Host.StepSeconds(1f);
        // The dot product of two unit rotations is the cosine of half the angle between them, so
        // staying below 0.9999 means a turn of more than about 1.6 degrees within the second.
        Assert.True(Quaternion.Dot(before, capture.SpawnedAsteroid.Transform.Rotation) < 0.9999f, "the preview asteroid does not turn");

        // Another level: the ring until its asteroid stands there; the chosen one again asks for nothing.
        var old = capture.SpawnedAsteroid;
        Tap(Entry(screen, 1));
        Assert.Equal(1, requests);
        Assert.True(ringOnRequest);
        // Not null alone is not enough, since the previous asteroid may still be there; the wait
        // ends only when a different one has taken its place.
        Assert.True(Host.StepUntil(() => capture.SpawnedAsteroid != null && capture.SpawnedAsteroid != old, 120));
        Host.StepFrames(2);
        Assert.False(details.CaptureLoadingObject.ActiveSelf);
        Assert.True(details.CaptureImage.Enabled);
        Assert.Equal(list.GetAbilityViewModels()[1].GetLevelData()!.ID, capture.LastCapturedRequestLevelID);
        Tap(Entry(screen, 1));
        // The count is still 1: tapping the entry already chosen sends no second request.
        Assert.Equal(1, requests);
    }
}

/*
 * Builds a small scene from JSON text inside a GameWorld and gives tests short ways to advance it,
 * act on it and read what it did. The constructor sets the static level choice and loads the scene
 * but runs no frame, so a test can still change values before it calls Step, Run or SkipOpening.
 * Objects in the text refer to each other by path, such as Player/Cutter, so a renamed object
 * needs its paths changed with it. The helpers look objects up by those same names on each use.
 * Dispose releases the world and must run before another fixture is used.
 */
using System.Numerics;
using Heist.Platform.Audio;
using Heist.Platform.Core;
using Heist.Platform.Packages;
using Heist.Platform.Sdk.Analytics;

namespace Heist.Tests.Flow;

/// <summary>
/// A bare gameplay scene for the level flow: the director, the game manager and a plain in-game screen (placed
/// last in the file, after everything that uses it), a sound player with every sound the flow names, a player on
/// a floor, three opening cameras, a car with its "EnterCar" volume and exit point, a "TaskComplete" volume, and a
/// security camera far away that looks at nothing unless a test puts the player before it.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    /// <summary>
    /// Scene turns each name into both a clip and a sound entry, so adding a name here is enough to
    /// make it playable. Tests compare these strings exactly, so the spelling has to stay as it is.
    /// Level numbers in the names count from 1 while the selected level counts from 0: index 0
    /// plays Level1Dialouge1.
    /// </summary>
    public static readonly string[] FlowSounds =
    {
        "GamePlay", "PickUp", "LevelSuccessSound", "LevelFailedSound", "SecuirtyAlarm",
        "Level1Dialouge1", "Level1Dialouge2", "Level1Dialouge3", "Level1Dialouge4", "Level1Dialouge5", "Level1Dialouge6",
        "Level1Dialouge7", "Level2Dialouge1", "Level2Dialouge2", "Level2Dialouge3", "Level2Dialouge4",
        "Level3Dialouge1", "Level3Dialouge2", "Level3Dialouge3", "Level3Dialouge4", "Level4Dialouge1", "Level4Dialouge2",
        "Level4Dialouge3", "Level4Dialouge4", "Level5Dialouge1", "Level5Dialouge2", "Level5Dialouge3", "Level5Dialouge4",
    };

    /// <summary>
    /// A place to stand in front of the security camera, which hangs at (40, 3, 0). The spot is 6
    /// units away along Z and 2.9 below, about 6.7 units in all, well inside the camera's range of
    /// 14. Its height of 0.1 matches the player's starting height.
    /// </summary>
    public static readonly Vector3 CameraSpot = new(40f, 0.1f, 6f);

    /// <summary>
    /// The level index is not checked here, and tests pass -1 and 5 on purpose. The task total and
    /// the time go into the scene text as the level's own settings.
    /// </summary>
    public LevelFixture(int level = 0, int totalTask = 3, float totalTime = 60f, bool withAds = false)
    {
        World = new GameWorld();
        // Written on each construction because the value is static and would otherwise carry over
        // from an earlier test; it must come before the level scene is loaded.
        AppController.SelectedLevel = level;
        // The ads object goes in first so that it exists before the level's components do.
        if (withAds) World.LoadText(AdsScene);
        World.LoadText(Scene(totalTask, totalTime));
    }

    public GameWorld World { get; }
    public World W => World.World;
    public DebugLog Log => W.Log;

    /// <summary>
    /// Valid only while this scene is loaded: once another scene has replaced it,
    /// LevelManager.Instance is null.
    /// </summary>
    public LevelManager Level => LevelManager.Instance!;
    public GameManager Game => GameManager.Instance!;
    public UiManager Ui => UiManager.Instance!;
    public SceneObject Player => W.Find("Player")!;
    public AvatarController Avatar => Player.GetComponent<AvatarController>()!;
    /// <summary>
    /// The child may itself be a path, for example FailedPanel/Reason.
    /// </summary>
    public SceneObject Screen(string child) => W.Find("Screen/" + child)!;
    public CarController Car => W.Find("Car")!.GetComponent<CarController>()!;

    public void Step(int frames = 1) => World.Game.Step(frames);
    public void Run(float seconds) => World.Game.RunSeconds(seconds);
    public float Time => W.Time.Time;

    /// <summary>Sounds started, by name, in order.</summary>
    public List<string> Played => World.Played.ToList();
    /// <summary>
    /// Taken from the commands sent to the audio device, which carry clip names. They can be
    /// compared with sound names because Scene gives both the same name.
    /// </summary>
    public List<string> Stopped => World.Audio.Commands.Where(c => c.What == AudioCommand.Kind.Stop).Select(c => c.ClipName).ToList();

    /// <summary>Progression events sent, as "Status:stage".</summary>
    public List<string> Events => W.GetSystem<AnalyticsClient>()!.RecentEvents.Select(e => $"{e.Status}:{e.Stage}").ToList();

    /// <summary>
    /// Counts whole lines that match exactly, so a longer line containing the text is not counted.
    /// </summary>
    public int Count(string line) => Log.InfoLines.Count(l => l == line);

    /// <summary>Puts the player somewhere at once (its body teleports with the transform).</summary>
    public void Teleport(Vector3 at)
    {
        Player.Transform.Position = at;
        // The extra frames let physics and trigger volumes take in the new place before the test
        // goes on.
        Step(3);
    }

    /// <summary>Runs frames until the opening has handed over the controls.</summary>
    public void SkipOpening()
    {
        // Plays the opening through at normal speed, unlike LevelManager.SkipOpening, which cuts
        // it short. The first step comes before the loop so that the level has started when
        // starttime is read. The limit of 3000 frames makes an opening that never ends fail the
        // assertion instead of looping for ever; a level index without an opening fails the same
        // way. It returns on the hand-over frame, with the countdown still full or nearly so.
        Step();
        for (int i = 0; i < 3000 && !Level.starttime; i++) Step();
        Assert.True(Level.starttime, "the opening ends");
    }

    /// <summary>Counts a pick-up as the interaction probe does: the item is hidden, then the game manager counts it.</summary>
    public void PickUp(string item)
    {
        W.Find(item)!.SetActive(false);
        Game.PickFn();
        // Index 2 is the third level, whose objective text, cutter and camera change with each of
        // the first two bags. The call follows PickFn so that it works from the new count.
        if (AppController.SelectedLevel == 2) Level.WorkingOfLevel3();
    }

    public void Dispose() => World.Dispose();

    /// <summary>
    /// Holds nothing but the ads manager, set to show test ads; it is loaded only when a test asks
    /// for ads.
    /// </summary>
    private static string AdsScene => """
        { "objects": [ { "name": "AdsManager", "components": [ { "type": "AdsManager", "showTestAds": true } ] } ] }
        """;

    /// <summary>
    /// Writes the scene as text so that each test can have its own task total and time. The player
    /// starts at (-5, 0.1, -5), away from the spawn point at (2, 0.1, 3), so a test can tell that
    /// the level really moved him. The pawn shop area with its TaskComplete volume is inactive at
    /// first, so that volume can only count after something has switched the area on.
    /// </summary>
    private static string Scene(int totalTask, float totalTime)
    {
        // One asset entry for each name; spoken lines go in a subfolder. GamePlay becomes
        // Audio/GamePlay.ogg and Level1Dialouge1 becomes Audio/Dialogue/Level1Dialouge1.ogg. The
        // folder's spelling differs from the one searched for in the names.
        var assets = string.Join(",\n", FlowSounds.Select(n =>
            $"\"{n}\": {{\"kind\": \"AudioClip\", \"path\": \"Audio/{(n.Contains("Dialouge") ? "Dialogue/" : "")}{n}.ogg\"}}"));
        // Only the music and the alarm loop; the other sounds play once and end by themselves.
        var sounds = string.Join(",\n", FlowSounds.Select(n =>
            $"{{\"name\": \"{n}\", \"clip\": \"{n}\"{(n is "GamePlay" or "SecuirtyAlarm" ? ", \"loop\": true" : "")}}}"));
        // With two dollar signs, single braces are plain JSON and only double braces insert a
        // value. The time is written in the invariant culture, since a decimal comma would break
        // the JSON. The floor is 1 high and centred at -0.5, so its top is at 0. The car's exit is
        // relative to the car at (0, 0.55, 20), which puts it at (-2.5, 0.1, 20): at the player's
        // usual height and still inside the entry volume, which reaches 3 units to each side.
        return $$"""
        {
          "assets": { {{assets}} },
          "objects": [
            { "name": "AudioManager", "components": [ { "type": "AudioManager", "sounds": [ {{sounds}} ] } ] },
            { "name": "Level", "components": [
              { "type": "LevelManager", "PlayerSpawnPoint": "Spawn", "SecuirtyCamera": "SecurityCamera",
                "LevelObjective": ["Find the three bags", "Cut the fence", "Get past the camera"],
                "MiniMapicon": ["Icons/First", "Icons/Second"],
                "LevelVirtualCameras": ["Cam0", "Cam1", "Cam2"],
                "FootStepsForPawnShop": "Trails/PawnShop", "FootStepsForHouse": "Trails/House",
                "Dialouges": ["line 0", "line 1", "line 2", "line 3", "line 4", "line 5", "line 6"],
                "TotalTask": {{totalTask}}, "totalTime": {{totalTime.ToString(System.Globalization.CultureInfo.InvariantCulture)}} },
              { "type": "GameManager", "Player": "Player", "PlayerCamera": "PlayerCamera", "CarCamera": "CarCamera",
                "PawnArea": "PawnArea", "FinalTimeLine": "FinalTimeLine", "PawnOvbjective": "Go to the pawn shop",
                "MainBrain": "Main Camera" } ] },
            { "name": "Main Camera", "components": [ { "type": "Camera" }, { "type": "CameraBrain", "rig": "PlayerCamera" } ] },
            { "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [200, 1, 200] } ] },
            { "name": "Spawn", "position": [2, 0.1, 3], "rotation": [0, 90, 0] },
            { "name": "Player", "tag": "Player", "layer": "Player", "position": [-5, 0.1, -5], "components": [
              { "type": "AvatarController", "cameraTransform": "PlayerCamera", "Cutter": "Player/Cutter" },
              { "type": "AvatarTriggers" } ],
              "children": [ { "name": "Cutter", "active": false } ] },
            { "name": "PlayerCamera", "components": [ { "type": "AvatarCamera", "target": "Player" } ] },
            { "name": "CarCamera", "active": false, "components": [ { "type": "CarCamera" }, { "type": "VirtualCamera" } ] },
            { "name": "Cam0", "active": false, "components": [ { "type": "VirtualCamera" } ] },
            { "name": "Cam1", "active": false, "components": [ { "type": "VirtualCamera" } ] },
            { "name": "Cam2", "active": false, "components": [ { "type": "VirtualCamera" } ] },
            { "name": "Trails", "children": [ { "name": "PawnShop", "active": false }, { "name": "House" } ] },
            { "name": "Icons", "children": [ { "name": "First" }, { "name": "Second", "active": false } ] },
            { "name": "Items", "children": [ { "name": "Bag1" }, { "name": "Bag2" }, { "name": "Bag3" }, { "name": "Bag4" } ] },
            { "name": "PawnArea", "active": false, "position": [20, 0.1, 0], "rotation": [0, 180, 0], "children": [
              { "name": "Closing", "tag": "TaskComplete", "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [3, 3, 3] } ] } ] },
            { "name": "FinalTimeLine", "active": false },
            { "name": "Car", "layer": "Vehicle", "position": [0, 0.55, 20], "components": [
              { "type": "BoxCollider", "size": [1.9, 1.0, 4.2] }, { "type": "Rigidbody", "mass": 1200 },
              { "type": "CarController", "controls": "Screen/CarUi" }, { "type": "CarExitPoint", "ExitPoint": "Car/Exit" } ],
              "children": [
                { "name": "Zone", "tag": "EnterCar", "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [6, 2, 7] } ] },
                { "name": "Exit", "position": [-2.5, -0.45, 0], "rotation": [0, 90, 0] } ] },
            { "name": "SecurityCamera", "position": [40, 3, 0], "components": [
              { "type": "SecurityCameraDetection", "aim": "./Head", "range": 14, "coneAngle": 60 },
              { "type": "SecurityCameraCaught" } ],
              "children": [ { "name": "Head", "rotation": [15, 0, 0], "components": [
                { "type": "SecurityCameraAim", "minAngle": 0, "maxAngle": 0, "viewAngle": 60 } ] } ] },
            { "name": "Screen", "components": [
              { "type": "Canvas" },
              { "type": "UiManager", "PlayerBtns": "./PlayerBtns", "DialougeBox": "./DialougeBox", "PausePanel": "./PausePanel",
                "PausePanelCar": "./PausePanelCar", "WinPanel": "./WinPanel", "FailedPanel": "./FailedPanel", "MiniMap": "./MiniMap",
                "CarUi": "./CarUi", "EnterCarBtn": "./EnterCarBtn", "PauseBtnPlayer": "./PauseBtnPlayer",
                "ObjectiveText": "./Tasks", "DialougeText": "./DialougeBox/Line", "ObjectiveBoxText": "./Objective",
                "timerText": "./Timer", "FailedReasonText": "./FailedPanel/Reason" },
              { "type": "CursorCapture" } ],
              "children": [
                { "name": "PlayerBtns" },
                { "name": "DialougeBox", "active": false, "children": [ { "name": "Line", "components": [ { "type": "TextLabel" } ] } ] },
                { "name": "PausePanel", "active": false }, { "name": "PausePanelCar", "active": false },
                { "name": "WinPanel", "active": false }, { "name": "FailedPanel", "active": false, "children": [ { "name": "Reason", "components": [ { "type": "TextLabel", "text": "The job went wrong." } ] } ] },
                { "name": "MiniMap", "components": [ { "type": "MiniMap", "target": "PlayerCamera" } ] },
                { "name": "CarUi", "active": false }, { "name": "EnterCarBtn", "active": false }, { "name": "PauseBtnPlayer" },
                { "name": "Tasks", "components": [ { "type": "TextLabel" } ] },
                { "name": "Objective", "components": [ { "type": "TextLabel" } ] },
                { "name": "Timer", "components": [ { "type": "TextLabel", "text": "--:--" } ] } ] }
          ]
        }
        """;
    }
}

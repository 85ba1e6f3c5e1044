/*
 * Checks the whole path from content documents to motion: JSON files for a timeline, a clip, an
 * animator graph and a scene are written to a scratch folder, the scene is loaded, and the host is
 * stepped frame by frame. MotionNoteProbe components on the two root nodes record which calls
 * arrived and in what order. The constructor must register the probe type before the scene loads,
 * since the scene document refers to it by name.
 */
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion.Animation;
using Gloamery.Engine.Motion.Timelines;
using Xunit;

namespace Gloamery.Engine.Tests.Motion;

/// <summary>Timelines, clips and animator graphs written as content documents and played from a scene document.</summary>
public sealed class MotionDocumentTests : IDisposable
{
    private readonly IoScratch _io = new();
    private readonly HeadlessHost _host;

    public MotionDocumentTests()
    {
        _host = _io.StartHost();
        DocumentScenes.Use(_host.Runtime);
        _host.Runtime.GetModule<DocumentLibrary>().Types = new DocumentTypeSet().Register([typeof(MotionNoteProbe)]);
    }

    public void Dispose()
    {
        // The host goes first, because it runs on the scratch folder that _io then cleans up.
        _host.Dispose();
        _io.Dispose();
    }

    [Fact]
    public void A_scene_plays_its_timeline_and_animator_from_documents()
    {
        // Other documents refer to this one by its path without the extension, and the file name
        // becomes the asset's name. The leading comment and the trailing commas are part of the
        // test: the reader must accept both.
        _io.WriteContent("Timelines/DoorOpen.json", """
            // the door slides open, the lamp comes on half-way, a knock at 0.5 s
            { "type": "TimelineAsset", "fields": {
                "Duration": 1,
                "TransformTracks": [ { "Target": "Door", "Position": [ { "Time": 0, "Value": [0, 0, 0] }, { "Time": 1, "Value": [2, 0, 0] } ] } ],
                "ActivationTracks": [ { "Target": "Door/Lamp", "Ranges": [ { "Start": 0.5, "End": 1 } ] } ],
                "SignalTracks": [ { "Markers": [ { "Time": 0.5, "Signal": "knock" }, { "Time": 0.75, "Method": "Note", "Argument": "direct" } ] } ],
            } }
            """);
        _io.WriteContent("Animations/Wave.json", """
            { "type": "AnimationClip", "fields": {
                "Length": 1,
                "Curves": [ { "Path": "Arm", "Property": "Rotation", "Keys": [ { "Time": 0, "Value": [0, 0, 0] }, { "Time": 1, "Value": [0, 0, 90] } ] } ],
                "Events": [ { "Time": 0.5, "Method": "Note", "Argument": "wave" } ],
            } }
            """);
        // Idle2 has no clip, and nothing sets BeginAnimation, so the layer is expected to stay in
        // Idle1 to the end.
        _io.WriteContent("Animators/Character.json", """
            { "type": "AnimatorGraph", "fields": {
                "Parameters": [ { "Name": "BeginAnimation", "Kind": "Bool" }, { "Name": "AnimationSpeed", "Kind": "Float", "Default": 1 } ],
                "Slots": [ { "Name": "Idle1", "Clip": { "$asset": "Animations/Wave" } }, { "Name": "Idle2", "Clip": null } ],
                "Layers": [ { "Name": "Body", "DefaultState": "Idle1",
                    "States": [ { "Name": "Idle1", "Slot": "Idle1", "SpeedParameter": "AnimationSpeed" }, { "Name": "Idle2", "Slot": "Idle2" } ],
                    "Transitions": [ { "From": "Idle1", "To": "Idle2", "Conditions": [ { "Parameter": "BeginAnimation", "Mode": "IsTrue" } ], "BlendSeconds": 0.2 } ] } ],
            } }
            """);
        // Notes reach the stage's probe by two routes. The "knock" signal goes through the
        // director's Reactions to the component with id "probe", while the marker at 0.75 s names
        // the method Note itself. The lamp starts inactive, so finding it on proves that the
        // activation track worked.
        _io.WriteContent("Scenes/Stage.json", """
            { "nodes": [
                { "name": "Stage", "components": [
                    { "type": "MotionNoteProbe", "id": "probe" },
                    { "type": "TimelineDirector", "id": "director", "fields": {
                        "Asset": { "$asset": "Timelines/DoorOpen" }, "PlayOnStart": true, "Wrap": "None",
                        "Reactions": { "knock": [ { "target": { "$ref": "probe" }, "method": "Note", "arg": "knock" } ] } } } ],
                  "children": [ { "name": "Door", "children": [ { "name": "Lamp", "active": false } ] } ] },
                { "name": "Model", "components": [
                    { "type": "MotionNoteProbe" },
                    { "type": "ClipAnimator", "fields": { "Graph": { "$asset": "Animators/Character" } } } ],
                  "children": [ { "name": "Arm" } ] },
            ] }
            """);

        _host.Runtime.SceneFlow.LoadNow("Stage");
        var stage = SceneNode.Find("Stage")!;
        var director = stage.GetComponent<TimelineDirector>()!;
        var arm = SceneNode.Find("Model")!.FindChild("Arm")!.Transform;
        var lamp = stage.FindChild("Door/Lamp")!;
        _host.Step(31); // started in the first frame's updates: 30 frames of playing
        Assert.Equal("DoorOpen", director.Asset!.Name);
        Assert.True(lamp.ActiveSelf);
        // 30 frames are 0.5 s, half of the door's way from 0 to 2.
        Assert.Equal(1f, stage.FindChild("Door")!.Transform.LocalPosition.X, 2);
        // The range allows for one frame more than the timeline has played: 45 degrees at 30
        // frames, 46.5 at 31.
        Assert.InRange(EulerAngles.FromQuaternion(arm.LocalRotation).Z, 45f, 47f);
        Assert.Equal(["knock"], stage.GetComponent<MotionNoteProbe>()!.Notes);
        Assert.Equal(["wave"], SceneNode.Find("Model")!.GetComponent<MotionNoteProbe>()!.Notes);
        // Brings the timeline to 60 frames, its full second. With Wrap set to None it must stop
        // there, having passed the 0.75 s marker and without a second knock.
        _host.Step(30);
        Assert.Equal(DirectorState.Stopped, director.State);
        Assert.Equal(["knock", "direct"], stage.GetComponent<MotionNoteProbe>()!.Notes);
        Assert.Equal("Idle1", SceneNode.Find("Model")!.GetComponent<ClipAnimator>()!.CurrentState());
    }
}

/// <summary>Records the notes that timelines and clips send it.</summary>
public sealed class MotionNoteProbe : Component
{
    public List<string> Notes { get; } = new();

    /// <summary>
    /// The documents name this method and its class in plain strings, so renaming either breaks
    /// them without a compile error.
    /// </summary>
    public void Note(string text) => Notes.Add(text);
}

/*
 * Checks the two halves of input recording: InputPositionRecorder, which collects normalized
 * positions and skips immediate repeats, and RecordedInputPositionScriptableObject, which holds a
 * list and offers a mirrored view of it.
 */
using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.foundation.Input;

public class InputPositionRecordingTests
{
    [Fact]
    public void RepeatedPositionsAreStoredOnceAndClearingLogs()
    {
        using var host = new HeadlessHost();
        var recorder = new GameObject("Recorder").AddComponent<InputPositionRecorder>();
        var lines = new List<string>();
        Log.Received += e => lines.Add(e.Message);

        recorder.AddNormalizedInputPosition(new Vector3(0.1f, 0.2f, 0f));
        // The y differs by only 0.000001, so this counts as a repeat and is not stored.
        recorder.AddNormalizedInputPosition(new Vector3(0.1f, 0.2f + 0.000001f, 0f));
        recorder.AddNormalizedInputPosition(new Vector3(0.1f, 0.3f, 0f));
        // Equal to the first entry but not to the latest one, so it is stored. Four calls thus
        // leave three positions.
        recorder.AddNormalizedInputPosition(new Vector3(0.1f, 0.2f, 0f));
        Assert.Equal(3, recorder.NormalizedInputPositions.Count);

        recorder.ClearPositions();
        Assert.Empty(recorder.NormalizedInputPositions);
        Assert.Contains("[InputPositionRecorder.ClearPositions] clear position", lines);
    }

    [Fact]
    public void RecordingSharesTheListAndMirrorsX()
    {
        var recording = new RecordedInputPositionScriptableObject();
        var positions = new List<Vector3> { new(0.25f, 0.5f, 0f), new(-0.5f, 0.75f, 1f) };
        recording.SetNormalizedInputPositions(positions);

        Assert.Same(positions, recording.NormalizedInputPositions);
        // Mirroring negates x and leaves y and z alone, so -0.5 becomes 0.5.
        Assert.Equal(new[] { new Vector3(-0.25f, 0.5f, 0f), new Vector3(0.5f, 0.75f, 1f) }, recording.MirroredNormalizedInputPositions);
    }
}

using System.Collections;

namespace Velmora.Engine;

/// <summary>Resumes every running sequence once per frame, in the order they were started.</summary>
public sealed class SequenceScheduler
{
    private readonly Scene _scene;
    private readonly List<Sequence> _running = new();
    private readonly List<Sequence> _started = new();
    private bool _resuming;

    internal SequenceScheduler(Scene scene) => _scene = scene;

    public int RunningCount => _running.Count + _started.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Cannot start a sequence on '{owner}': it is inactive or destroyed.");
        }

        var sequence = new Sequence(owner, routine);

        // Like a call: the routine runs at once up to its first wait.
        if (sequence.Resume(_scene.Clock))
        {
            (_resuming ? _started : _running).Add(sequence);
        }

        return sequence;
    }

    internal void StopAll(Component owner)
    {
        foreach (var sequence in _running)
        {
            if (sequence.Owner == owner)
            {
                sequence.Stop();
            }
        }

        foreach (var sequence in _started)
        {
            if (sequence.Owner == owner)
            {
                sequence.Stop();
            }
        }
    }

    /// <summary>One frame's resumption; sequences started during it first run on the next frame.</summary>
    internal void ResumeAll()
    {
        _resuming = true;
        try
        {
            for (var i = 0; i < _running.Count; i++)
            {
                _running[i].Resume(_scene.Clock);
            }
        }
        finally
        {
            _resuming = false;
        }

        _running.RemoveAll(static s => !s.IsRunning);
        _running.AddRange(_started);
        _started.Clear();
    }
}

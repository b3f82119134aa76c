/*
 * Keeps sounds in two structures that must stay in step: a dictionary to find a clip by name and a
 * linked list ordered by latest request. Load returns a new clip at once, still loading;
 * ManualUpdate later completes the load and trims the list from its old end. A clip's reference
 * count, raised and lowered by the channels, protects it from eviction while in use.
 */
using Velmora.Engine;

namespace Tavrik;

public sealed partial class SoundManager
{
    /// <summary>
    /// Clips by name, loaded asynchronously from the resources and ranked by the latest request. Beyond
    /// the cache size, the least recently requested clips that nobody holds and that are not loading go.
    /// </summary>
    public sealed class ClipManager
    {
        internal readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
        internal readonly LinkedList<Clip> rankedClips = new();
        internal readonly int cacheSize;
        internal readonly string rootPath;

        public ClipManager(string? assetRootPath, int cacheSize)
        {
            rootPath = string.IsNullOrEmpty(assetRootPath) ? string.Empty : assetRootPath + "/";
            this.cacheSize = cacheSize;
        }

        public int Count => clips.Count;

        public Clip Load(string name, bool useNativeAudio)
        {
            if (clips.TryGetValue(name, out var known))
            {
                // Moving the clip's own node avoids searching the list. A failed clip is found
                // here too, so its load is not retried until it has been evicted.
                rankedClips.Remove(known.ListNode!);
                rankedClips.AddFirst(known.ListNode!);
                return known;
            }

            var clip = new Clip(name, Resources.LoadAsync<object>(rootPath + name), useNativeAudio);
            clips.Add(name, clip);
            clip.ListNode = rankedClips.AddFirst(clip);
            return clip;
        }

        public void ManualUpdate()
        {
            for (var node = rankedClips.First; node is not null; node = node.Next)
            {
                node.Value.ManualUpdate();
            }

            var back = rankedClips.Last;
            // Walks from the least recently requested end. The previous node is read first because
            // removal clears a node's links. Held and loading clips are passed over, so the count
            // can stay above cacheSize: with a size of 2 and three held clips, nothing goes.
            while (back is not null && rankedClips.Count > cacheSize)
            {
                var previous = back.Previous;
                if (back.Value.referenceCount < 1 && !back.Value.Loading)
                {
                    Unload(back.Value);
                }

                back = previous;
            }
        }

        public void UnloadUnused()
        {
            // Unload changes the list, which would make a direct enumeration throw, so a copy is
            // walked.
            foreach (var clip in rankedClips.ToArray())
            {
                if (clip.referenceCount < 1 && !clip.Loading)
                {
                    Unload(clip);
                }
            }
        }

        public void TryUnload(string name)
        {
            if (!clips.TryGetValue(name, out var clip))
            {
                return;
            }

            clip.Release();
            if (clip.referenceCount < 1 && !clip.Loading)
            {
                Unload(clip);
            }
        }

        public float GetClipLength(string name) => clips.TryGetValue(name, out var clip) ? clip.Length : 0f;

        public bool IsLoading(string name) => clips.TryGetValue(name, out var clip) && clip.Loading;

        public bool Contains(string name) => clips.ContainsKey(name);

        public void Dispose()
        {
            // Reference counts are ignored here, so channels must have stopped using the clips
            // first.
            foreach (var clip in rankedClips)
            {
                clip.ReleaseAsset();
            }

            clips.Clear();
            rankedClips.Clear();
        }

        private void Unload(Clip clip)
        {
            clips.Remove(clip.Name);
            if (clip.ListNode is { List: not null } node)
            {
                rankedClips.Remove(node);
            }

            clip.ReleaseAsset();
        }
    }
}

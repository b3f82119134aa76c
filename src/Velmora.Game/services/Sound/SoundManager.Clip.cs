using Velmora.Engine;

namespace Tavrik;

public sealed partial class SoundManager
{
    /// <summary>One cached sound: loading, loaded or failed, with the number of channels holding it.</summary>
    public sealed class Clip
    {
        internal int referenceCount;
        internal readonly ResourceRequest<object> loadRequest;
        internal readonly bool useNativeAudio;

        internal Clip(string name, ResourceRequest<object> request, bool useNativeAudio)
        {
            Name = name;
            loadRequest = request;
            this.useNativeAudio = useNativeAudio;
        }

        public string Name { get; }

        /// <summary>Set when loading failed; the clip is then never played.</summary>
        public Exception? Exception { get; private set; }

        public LinkedListNode<Clip>? ListNode { get; internal set; }

        public AudioClip? AudioClip { get; private set; }

        public float Length => AudioClip?.Length ?? 0f;

        public bool Loading => AudioClip is null && Exception is null;

        public bool Referenced => referenceCount > 0;

        public void Refer() => referenceCount++;

        public void Release() => referenceCount--;

        internal void ManualUpdate()
        {
            if (!Loading || !loadRequest.IsDone)
            {
                return;
            }

            var asset = loadRequest.Asset;
            if (asset is AudioClip audioClip)
            {
                AudioClip = audioClip;
                return;
            }

            Exception = new InvalidOperationException(asset is null
                ? "can't load asset name=" + Name
                : "the asset is not AudioClip type=" + asset.GetType().Name);
            Log.Exception(Exception);
        }

        /// <summary>Lets the backend drop the decoded sound; the clip object itself stays cached by the resources.</summary>
        internal void ReleaseAsset() => AudioClip?.Unload();
    }
}

using System.Globalization;

namespace Tavrik.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>The kit's stored record; its JSON keys are the field names, in this order.</summary>
    public sealed class SaveData
    {
        public double totalPlayTime;
        public bool vibrationEnabled = true;
        public bool soundEnabled = true;
        public bool testGroupAssigned;
        public bool reviewRequested;
        public List<string>? testGroupValues;
        public float renderDpi;
        public int msaa = 1;
        public int interstitialCount;
        public int rewardedCount;
        public int bannerCount;
        public string firstOpenTime = DateTime.UtcNow.ToString(CultureInfo.CurrentCulture);
        public string? userData;

        /// <summary>For the JSON reader; the fields it names replace these values.</summary>
        public SaveData()
        {
        }

        public SaveData(float renderDpi) => Verify(renderDpi);

        /// <summary>Repairs values a record must never hold: no multisampling is 1, no DPI is the default.</summary>
        public void Verify(float renderDpi)
        {
            if (msaa == 0)
            {
                msaa = 1;
            }

            if (this.renderDpi == 0f)
            {
                this.renderDpi = renderDpi;
            }
        }
    }
}

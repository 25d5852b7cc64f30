namespace CrowdCruiser.Monetization;

public sealed partial class NimbraAdManager
{
    /// <summary>One promoted game: its video, its weight and the player's history with it.</summary>
    public sealed class NimbraAdData
    {
        public string gameName = "";
        public string gameId = "";
        public string gameStoreSuffix = "";
        public string adId = "";
        public int probability = 1;
        public bool clicked;
        public int showCount;

        /// <summary>Recomputed on every load and refresh, never saved.</summary>
        public bool installed;

        /// <summary>Recomputed on every load and refresh, never saved.</summary>
        public bool adFileExisted;

        public NimbraAdData Copy() => (NimbraAdData)MemberwiseClone();
    }
}

namespace Kelvra.SDKs
{
    /// <summary>
    /// The studio's SDK facade. Nothing in this game calls it; its initialiser starts the
    /// analytics service, its other operations do nothing. Its outside-service identifiers are
    /// settings (the build settings' "sdk" block), not constants in code.
    /// </summary>
    public static class Manager
    {
        sealed class Ids
        {
            public SdkIdentifiers Value = new();
        }

        /// <summary>The identifiers the world running on this thread was given.</summary>
        public static SdkIdentifiers identifiers
        {
            get => Engine.World.Current.State<Ids>().Value;
            set => Engine.World.Current.State<Ids>().Value = value;
        }

        public static void Initialize(SdkIdentifiers? ids = null)
        {
            if (ids is not null) identifiers = ids;
            Kelvra.Analytics.AnalyticsManager.Initialize();
        }

        /// <summary>There is no cross-promotion service: always false.</summary>
        public static bool CallCrossPromoSuccesfully() => false;
    }
}

namespace Kelvra.Monetization
{
    /// <summary>The monetization facade: no ads in this game; every operation is empty.</summary>
    public static class MonetizationManager
    {
        sealed class Ids
        {
            public SdkIdentifiers Value = new();
        }

        /// <summary>The identifiers the world running on this thread was given.</summary>
        public static SdkIdentifiers identifiers
        {
            get => Engine.World.Current.State<Ids>().Value;
            set => Engine.World.Current.State<Ids>().Value = value;
        }

        public static void Initialize(SdkIdentifiers? ids = null)
        {
            if (ids is not null) identifiers = ids;
        }

        public static void ShowBanner() { }
        public static void HideBanner() { }
        public static void ShowInterstitial() { }
    }
}

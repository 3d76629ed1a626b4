/*
 * Holds the network document as plain data classes that AdsManager.InitDataNetwork fills from
 * JSON. Parsing is followed by one Complete call on the root, which passes down through the four
 * sections, so later readers need no null checks on sections, ids or ladder steps. When parsing
 * yields nothing, a new NetworkInfor is used without Complete, so the field initialisers must
 * themselves form a complete document. InitMediation then picks the level by typeMediation and
 * hands the whole document to it, and each native section to its own manager.
 */
namespace Valtrix.Ads.Manager;

public sealed partial class AdsManager
{
    /// <summary>The network document: mediation level, MAX units, AdMob floor ladders and native units.</summary>
    [Serializable]
    public sealed class NetworkInfor
    {
        /// <summary>0 MAX only, 1 with the AdMob floor waterfall, 2 also with the collapsible banner.</summary>
        public int typeMediation;
        public MaxMediationInfor maxInforIns = new();
        public AdmobInfor admobInforIns = new();
        public NativeInfor nativeInforsIns = new();
        public NativeInfor nativeBannerInforsIns = new();

        /// <summary>Puts back what an explicit null in the document removed.</summary>
        internal NetworkInfor Complete()
        {
            // The null check comes before the nested call, so a missing section is created first
            // and then completed like a parsed one.
            maxInforIns = (maxInforIns ?? new()).Complete();
            admobInforIns = (admobInforIns ?? new()).Complete();
            nativeInforsIns = (nativeInforsIns ?? new()).Complete();
            nativeBannerInforsIns = (nativeBannerInforsIns ?? new()).Complete();
            return this;
        }
    }

    [Serializable]
    public sealed class MaxMediationInfor
    {
        public string maxSDKKey = "";
        public string idOA = "";
        public string idFA = "";
        public string idRW = "";
        public string idBN = "";

        /// <summary>
        /// Only null strings are replaced; an id that is empty or blank stays as it came.
        /// </summary>
        internal MaxMediationInfor Complete()
        {
            maxSDKKey ??= "";
            idOA ??= "";
            idFA ??= "";
            idRW ??= "";
            idBN ??= "";
            return this;
        }
    }

    [Serializable]
    public sealed class AdmobInfor
    {
        public AdmobStructID[] listInterstitialIds = Array.Empty<AdmobStructID>();
        public AdmobStructID[] listRewardIds = Array.Empty<AdmobStructID>();
        public bool isUseCollapFloor;
        public string bannerCollapIdHi = "";
        public string bannerCollapIdMe = "";
        public string bannerCollapId = "";
        public int refreshCollapTime;
        public bool isPercentageAddedValue;
        public float addedValue;
        public int maxJump;
        public bool enableInterstitialFloor;
        public bool enableRewardFloor;

        internal AdmobInfor Complete()
        {
            listInterstitialIds = Clean(listInterstitialIds);
            listRewardIds = Clean(listRewardIds);
            bannerCollapIdHi ??= "";
            bannerCollapIdMe ??= "";
            bannerCollapId ??= "";
            return this;
        }

        /// <summary>
        /// Makes a ladder safe to loop over: null becomes an empty array, null steps are dropped
        /// and null ids become empty. The remaining steps keep their order, so {A, null, B} becomes
        /// {A, B} and B moves from index 2 to 1.
        /// </summary>
        private static AdmobStructID[] Clean(AdmobStructID[]? ladder)
        {
            if (ladder == null) return Array.Empty<AdmobStructID>();
            // Without null steps the array is repaired in place and returned itself; a new one is
            // built only when something must be dropped.
            if (Array.IndexOf(ladder, null) < 0)
            {
                foreach (var step in ladder) step.id ??= "";
                return ladder;
            }
            return ladder.Where(s => s != null).Select(s => { s.id ??= ""; return s; }).ToArray();
        }
    }

    /// <summary>One ladder step: an AdMob unit and its floor eCPM in US dollars per thousand impressions.</summary>
    [Serializable]
    public sealed class AdmobStructID
    {
        public string id = "";
        public float value;
    }

    [Serializable]
    public sealed class NativeInfor
    {
        public bool isEnable;
        public float timeDestroy;
        public string hiID = "";
        public string meID = "";
        public string allID = "";

        internal NativeInfor Complete()
        {
            hiID ??= "";
            meID ??= "";
            allID ??= "";
            return this;
        }
    }
}

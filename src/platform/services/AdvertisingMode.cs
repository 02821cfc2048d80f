using System.Globalization;
using System.Numerics;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Platform.Services;

/// <summary>How the advertising service behaves: as on a phone, not at all, or closing every advert at once (tests, autoplay).</summary>
public enum AdvertisingMode
{
    /// <summary>Adverts show; a rewarded video can be watched or skipped, and is sometimes not ready.</summary>
    On,

    /// <summary>Nothing shows, and a rewarded video is never ready.</summary>
    Off,

    /// <summary>Every advert closes at once and a rewarded video counts as watched; no cap, no waiting.</summary>
    Instant,
}

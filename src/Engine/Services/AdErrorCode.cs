namespace CoilRush.Engine;

/// <summary>
/// Why a load or a show failed. The handlers log a code by its name, so the names stay as they are.
/// A load fails with the settings' failure code (<see cref="NoFill"/> by default), with
/// <see cref="NetworkError"/> while the device is offline, with <see cref="InvalidUnit"/> for a
/// malformed unit id, <see cref="InvalidSdkKey"/> for a malformed MAX SDK key and <see cref="NotInitialized"/> before the MAX-like layer is
/// initialised; a show fails with <see cref="DisplayFailed"/> (the display-failure rate),
/// <see cref="NotReady"/> or <see cref="AlreadyShowing"/>.
/// </summary>
public enum AdErrorCode
{
    NoFill,
    NetworkError,
    Timeout,
    InvalidUnit,
    InvalidSdkKey,
    NotInitialized,
    InternalError,
    DisplayFailed,
    NotReady,
    AlreadyShowing,
}

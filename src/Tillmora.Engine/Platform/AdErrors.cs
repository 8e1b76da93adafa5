namespace Tillmora.Engine.Platform;

/// <summary>The error kinds an advertisement service reports when it cannot load an advertisement.</summary>
public static class AdLoadError
{
    /// <summary>The service never initialised; loading again cannot help.</summary>
    public const string Initialize = "INITIALIZE_FAILED";
    public const string Internal = "INTERNAL_ERROR";
    public const string InvalidArgument = "INVALID_ARGUMENT";
    public const string NoFill = "NO_FILL";
    public const string Timeout = "TIMEOUT";
}

/// <summary>The error kinds an advertisement service reports when it cannot show an advertisement.</summary>
public static class AdShowError
{
    /// <summary>The service has not (or not yet) initialised.</summary>
    public const string NotInitialized = "NOT_INITIALIZED";

    /// <summary>Nothing is loaded for the placement.</summary>
    public const string NotReady = "NOT_READY";
    public const string VideoPlayer = "VIDEO_PLAYER_ERROR";
    public const string InvalidArgument = "INVALID_ARGUMENT";

    /// <summary>The device has no network connection.</summary>
    public const string NoConnection = "NO_CONNECTION";
    public const string AlreadyShowing = "ALREADY_SHOWING";
    public const string Internal = "INTERNAL_ERROR";
}

/// <summary>The error kinds an advertisement service reports when it cannot initialise.</summary>
public static class AdInitError
{
    public const string Internal = "INTERNAL_ERROR";
    public const string InvalidArgument = "INVALID_ARGUMENT";
    public const string AdBlocker = "AD_BLOCKER_DETECTED";
}

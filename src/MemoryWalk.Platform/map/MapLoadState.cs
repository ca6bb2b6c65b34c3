namespace MemoryWalk.Platform.Map;

/// <summary>How far a map has come in setting itself up; it only ever moves forward.</summary>
public enum MapLoadState
{
    /// <summary>Not yet in a scene: no view and no tile source.</summary>
    NotLoaded,

    /// <summary>
    /// It has its starting centre and zoom, so points can be placed on it and its view changed,
    /// but it has no tile source and asks for no tiles yet.
    /// </summary>
    Centred,

    /// <summary>Set up: its tile source exists, <see cref="MapView.Initialized"/> has been raised, and the tiles the view needs are asked for.</summary>
    Initialized,
}

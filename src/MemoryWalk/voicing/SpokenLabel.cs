using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Voicing;

/// <summary>
/// What the keyboard's ring says a control is, where its label is a sign or a code ("‹ 10 s",
/// "PT"): the interface text of <see cref="key"/>, in the tour's language or, where set, in
/// <see cref="language"/>, with that language's word for its kind.
/// </summary>
public sealed class SpokenLabel : Component
{
    public string key = "";

    /// <summary>Said in this language whatever the tour's is: a language's own name, for someone who reads only that one.</summary>
    public TextLanguage? language;
}

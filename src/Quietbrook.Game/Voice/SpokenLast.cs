using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Voice;

/// <summary>
/// Marks a part of a window whose words are read after the rest of the window's, though it is
/// laid out above them: an advertisement in a window that asks a question is heard after the question.
/// </summary>
public sealed class SpokenLast : Component
{
}

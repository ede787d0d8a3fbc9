using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Content;

/// <summary>Where the content modules read their text resources when none was handed to them.</summary>
internal static class ContentResources
{
    /// <summary>The resources of the running application's host, or the folder shipped beside the program.</summary>
    public static TextResources Current() =>
        Runtime.Current?.GetService<AppHost>()?.Resources ?? TextResources.Shipped();
}

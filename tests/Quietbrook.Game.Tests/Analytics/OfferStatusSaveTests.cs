using Quietbrook.Game.Analytics;
using Quietbrook.Game.Core;
using Quietbrook.Game.Persistence;

namespace Quietbrook.Game.Tests.Analytics;

/// <summary>An offer's new status reaches the save when it changes, not with a later level (there may be none).</summary>
public sealed class OfferStatusSaveTests : IDisposable
{
    private PostbackRig? _rig;

    public void Dispose() => _rig?.Dispose();

    [Theory]
    [InlineData(200, "complete")]
    [InlineData(500, "error")]
    public void The_status_the_postback_ends_with_is_saved_as_it_ends(int answer, string status)
    {
        var server = new PostbackServer([answer]);
        _rig = new PostbackRig(server.baseUrl) { server = server };
        var saved = new SavedStatuses();
        _rig.world.gm.database = saved;
        var api = new ClientApi();
        var ended = false;
        api.onGetOffer += () => ended = true;
        api.createOffer();

        _rig.RunUntil(() => ended, 20);

        Assert.Equal(status, saved.statuses.Last());
        Assert.Equal(status, api.offer!.status);
    }

    /// <summary>A storage module that notes the last offer's status at every save.</summary>
    private sealed class SavedStatuses : DatabaseManager
    {
        public List<string?> statuses { get; } = new();

        public override void SaveUserData(bool updatePaymentStatus, Action? successCallback, Action? errorCallback) =>
            statuses.Add(GameManager.Instance.userData.reffererInfo.offerInform.LastOrDefault()?.status);
    }
}

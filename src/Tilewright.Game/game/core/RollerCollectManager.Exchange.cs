using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Core;

public sealed partial class RollerCollectManager
{
    public const float PIECE_WAIT = 0.1f;
    public const float BATCH_WAIT = 0.5f;
    public const float SHRED_JUMP_HEIGHT = 1.2f;
    public const float SHRED_JUMP_SECONDS = 0.2f;

    /// <summary>
    /// Starts one more unloading routine into <paramref name="exchangeManager"/> when the stack is not
    /// empty. The shredder calls this on every physics step of a stay, so routines pile up side by side.
    /// </summary>
    public void ToExchange(ShredderCollectManager exchangeManager)
    {
        if (particleList.Count > 0)
        {
            StartRoutine(Unload(exchangeManager));
        }
    }

    /// <summary>Pieces per batch, fixed by the stack height when a routine starts.</summary>
    internal static int BatchSize(int stackCount) => stackCount > 100 ? 10 : stackCount > 50 ? 5 : 1;

    private IEnumerator<Wait> Unload(ShredderCollectManager exchangeManager)
    {
        int step = BatchSize(particleList.Count);
        while (particleList.Count > 0 && isExchanging)
        {
            int batchCount = Math.Min(step, particleList.Count);
            for (int i = 0; i < batchCount; i++)
            {
                if (particleList.Count == 0 || !isExchanging)
                {
                    break;
                }
                sound?.PlaySend();
                SendTop(exchangeManager);
                maxArrow?.SetActive(false);
                yield return Wait.Seconds(PIECE_WAIT);
            }
            yield return Wait.Seconds(BATCH_WAIT);
        }
        isExchanging = false;
        if (particleArrow is not null)
        {
            particleArrow.isEnable = true;
        }
    }

    // Money is credited as the piece leaves the stack; the bar and the exit follow when it lands.
    // The piece is stored as cleared together with its credit, so both reach the same frame's
    // commit: a run that ends while the piece is in the air neither pays it again nor loses it.
    private void SendTop(ShredderCollectManager exchangeManager)
    {
        int top = particleList.Count - 1;
        var piece = particleList[top];
        if (exchangeManager.inParent is not null)
        {
            piece.Transform.SetParent(exchangeManager.inParent.Transform, worldPositionStays: true);
        }
        newPosForParticle.Y -= addY;
        particleList.RemoveAt(top);
        exchangeManager.moneyBank?.AddMoney(1);
        piece.GetComponent<ParticleBeforeCollected>()?.Destroyed();
        piece.Transform.LocalRotation = Quaternion.Identity;
        var floors = scrapeFloors;
        CoreTweens.LocalJump(piece.Transform, Vector3.Zero, SHRED_JUMP_HEIGHT, 1, SHRED_JUMP_SECONDS,
            () => floors?.DestroyCount(piece));
    }
}

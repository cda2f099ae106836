using System.Collections;
using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Core;

public sealed partial class RollerCollectManager
{
    public const float PIECE_WAIT = 0.1f;
    public const float BATCH_WAIT = 0.5f;
    public const float SHRED_JUMP_HEIGHT = 1.2f;
    public const float SHRED_JUMP_SECONDS = 0.2f;

    // Kept for reuse: while a loaded roller stays in the shredder one routine starts per physics
    // step, and the delegate is handed to every shredded piece's jump.
    private Stack<UnloadRoutine>? unloadPool;
    private Action<GameObject>? pieceLanded;

    /// <summary>
    /// Starts one more unloading routine into <paramref name="exchangeManager"/> when the stack is not
    /// empty. The shredder calls this on every physics step of a stay, so routines pile up side by
    /// side: the longer the roller stays, the faster the stack empties.
    /// </summary>
    public void ToExchange(ShredderCollectManager exchangeManager)
    {
        if (particleList.Count > 0)
        {
            var pool = unloadPool ??= new Stack<UnloadRoutine>();
            var routine = pool.Count > 0 ? pool.Pop() : new UnloadRoutine();
            routine.Begin(this, exchangeManager);
            StartRoutine(routine);
        }
    }

    /// <summary>Builds unloading routines and routine slots until <paramref name="count"/> can run at once.</summary>
    private void PrepareUnloading(int count)
    {
        var pool = unloadPool ??= new Stack<UnloadRoutine>(count);
        while (pool.Count < count)
        {
            pool.Push(new UnloadRoutine());
        }
        World.Routines.Reserve(count);
    }

    /// <summary>Pieces per batch, fixed by the stack height when a routine starts.</summary>
    internal static int BatchSize(int stackCount) => stackCount > 100 ? 10 : stackCount > 50 ? 5 : 1;

    protected override void OnCloned()
    {
        unloadPool = null;
        pieceLanded = null;
        puffs = null;
    }

    // Money is credited as the piece leaves the stack; the bar and the exit follow when it lands.
    // The piece is stored as cleared together with its credit, so both reach the same frame's
    // commit: a run that ends while the piece is in the air neither pays it again nor loses it.
    private void SendTop(ShredderCollectManager exchangeManager)
    {
        int top = particleList.Count - 1;
        var piece = particleList[top];
        var pieceState = piece.GetComponent<ParticleBeforeCollected>();
        if (exchangeManager.inParent is not null)
        {
            // Under the stack's anchor a piece's own scale is the world size it was picked up with.
            bool stacked = particleParent is not null && piece.Transform.Parent == particleParent.Transform;
            var rest = piece.Transform.LocalScale;
            piece.Transform.SetParent(exchangeManager.inParent.Transform, worldPositionStays: true);
            // Out of the pressed stack the piece flies at its own size again.
            if (stacked)
            {
                pieceState?.RestoreRestScale(rest);
            }
        }
        newPosForParticle.Y -= addY;
        particleList.RemoveAt(top);
        exchangeManager.moneyBank?.AddMoney(1);
        pieceState?.Destroyed();
        piece.Transform.LocalRotation = Quaternion.Identity;
        CoreTweens.LocalJump(piece.Transform, Vector3.Zero, SHRED_JUMP_HEIGHT, 1, SHRED_JUMP_SECONDS, pieceLanded ??= PieceLanded);
    }

    private void PieceLanded(GameObject piece) => scrapeFloors?.DestroyCount(piece);

    /// <summary>
    /// One unloading routine: sends the top piece, waits <see cref="PIECE_WAIT"/>, and after each
    /// batch waits <see cref="BATCH_WAIT"/>, until the stack is empty or the roller left the
    /// shredder; then it gives the pointer back. Returns itself to the roller's pool when it ends
    /// or is stopped.
    /// </summary>
    private sealed class UnloadRoutine : IEnumerator<Wait>
    {
        private RollerCollectManager? roller;
        private ShredderCollectManager? shredder;
        private Phase phase;
        private int step;
        private int batch;
        private int sent;

        private enum Phase
        {
            Fresh,
            PieceSent,
            BatchEnded,
            Pooled,
        }

        public Wait Current { get; private set; }

        object IEnumerator.Current => Current;

        public void Begin(RollerCollectManager owner, ShredderCollectManager target)
        {
            roller = owner;
            shredder = target;
            phase = Phase.Fresh;
        }

        public bool MoveNext()
        {
            var r = roller;
            if (r is null || phase == Phase.Pooled)
            {
                return false;
            }
            if (phase == Phase.PieceSent)
            {
                sent++;
            }
            else
            {
                if (phase == Phase.Fresh)
                {
                    step = BatchSize(r.particleList.Count);
                }
                if (r.particleList.Count == 0 || !r.isExchanging)
                {
                    r.isExchanging = false;
                    if (r.particleArrow is not null)
                    {
                        r.particleArrow.isEnable = true;
                    }
                    ReturnToPool();
                    return false;
                }
                batch = Math.Min(step, r.particleList.Count);
                sent = 0;
            }
            if (sent < batch && r.particleList.Count > 0 && r.isExchanging)
            {
                r.sound?.PlaySend();
                r.SendTop(shredder!);
                r.maxArrow?.SetActive(false);
                Current = Wait.Seconds(PIECE_WAIT);
                phase = Phase.PieceSent;
                return true;
            }
            Current = Wait.Seconds(BATCH_WAIT);
            phase = Phase.BatchEnded;
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        /// <summary>Called by the scheduler when the routine is stopped before its end.</summary>
        public void Dispose() => ReturnToPool();

        private void ReturnToPool()
        {
            if (phase == Phase.Pooled || roller is null)
            {
                return;
            }
            var pool = roller.unloadPool;
            roller = null;
            shredder = null;
            phase = Phase.Pooled;
            pool?.Push(this);
        }
    }
}

using Orvane.M2;

namespace Orvane.Game.Board.Animation;

// Items leaving the board: deleted, sold, or converted into something else.
public partial class M2MainAnimator
{
    public void Delete(M2Pos pos) => PlayAway(pos, _settings._animDelete);

    public void Sell(M2Pos pos)
    {
        _sounds?.Sell();
        PlayAway(pos, _settings._animDelete);
    }

    public void ConvertFrom(M2Pos pos)
    {
        var node = ObjectAt(pos);
        var own = GetM2ItemAnimator(node)?.Destroy;
        PlayAway(pos, own ?? _settings._animDelete);
    }

    private void PlayAway(M2Pos pos, M2Animation animation)
    {
        if (ViewAt(pos) is not { } view)
            return;
        if (ObjectOf(view) is not { } node)
        {
            Play(null, animation, EnumM2ItemAnim.Destroy, Destroy, 0);
            return;
        }
        Release(node, view);
        Play(node, animation, EnumM2ItemAnim.Destroy, Destroy, 0);
    }
}

using Orvane.Engine;
using Orvane.UIKit.Views.Texts;
using Orvane.UIKit.Views.Visibility;

namespace Orvane.UIKit.Views;

/// <summary>
/// The value views' base members over the value types a launch's templates bind. Views are made by reflection, so the
/// compiler of the release build's native image never sees these instantiations and the runtime compiled each of
/// their members as the first view used it. The classes below are never made: their one method each calls those
/// members directly, which is enough for the image to hold them.
/// </summary>
internal static class ValueViewInstantiations
{
    private abstract class Flags : ActiveStateViewBase<bool>
    {
        public void Reach(TemplateCheck check)
        {
            var bind = Bind;
            Bind = bind;
            base.CheckTemplate(check);
            base.OnValueChanged(false);
            base.OnDestroyed();
            base.Release();
        }
    }

    // One class over each value type the templates bind as a plain value; the root below names each instantiation,
    // so the image's compiler makes its members.
    private abstract class Values<T> : ValueViewBase<T>
    {
        public void Reach(TemplateCheck check)
        {
            var bind = Bind;
            Bind = bind;
            base.CheckTemplate(check);
            base.OnDestroyed();
            base.Release();
        }
    }

    private static void Root(
        TemplateCheck check,
        Values<float> numbers,
        Values<(float, float)> pairs,
        Values<uint> counts,
        Values<long> longs
    )
    {
        numbers.Reach(check);
        pairs.Reach(check);
        counts.Reach(check);
        longs.Reach(check);
    }

    private abstract class Integers : TextMaterialViewBase<int>
    {
        public void Reach(TemplateCheck check)
        {
            var bind = Bind;
            Bind = bind;
            base.CheckTemplate(check);
            base.OnCreated();
            base.OnDestroyed();
            base.Release();
        }
    }
}

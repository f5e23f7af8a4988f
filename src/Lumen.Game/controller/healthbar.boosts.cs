using System.Collections;

namespace Lumen.Game.Controller;

// PLACEHOLDER: the boost sequences arrive with the controller change.
public sealed partial class healthbar
{
    public void startX2() => StartSequence(AddBounceDelay2());
    public void startX3() => StartSequence(AddBounceDelay3());

    public IEnumerator AddBounceDelay2() { yield break; }
    public IEnumerator AddBounceDelay3() { yield break; }
}

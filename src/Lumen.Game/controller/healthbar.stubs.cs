namespace Lumen.Game.Controller;

// PLACEHOLDER handlers so the screen can bind them; each moves to its concern's file as it is built,
// and this file goes away.
public sealed partial class healthbar
{
    public void Heal(float healingpoints) { }
    public void damageincbutton() { }
    public void moneyincbutton() { }
    public void offlineincbutton() { }
    public void restart() { }
    public void codes() { }
    public void settingsbutton() { }
    public void exitsettings() { }
}

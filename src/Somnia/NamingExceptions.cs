using System.Diagnostics.CodeAnalysis;

// The game's own names that break the naming rules (.editorconfig), one by one: they are the
// game's and stay as they are. A new name that breaks a rule fails the build; add it here only when
// it too is one of the game's own, as a member (a type listed here would take its members along).
// The one type, skyController, is excepted on its declaration line.

[assembly: SuppressMessage("Style", "IDE1006", Justification = "the game's own name", Scope = "member", Target = "~M:Somnia.Presentation.skyController.findComponents")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the game's own name", Scope = "member", Target = "~M:Somnia.Presentation.FoamyWater.setFoamDynamics")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the game's own name", Scope = "member", Target = "~P:Somnia.Presentation.GameSettings.graphicsQuality")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the game's own name", Scope = "member", Target = "~P:Somnia.Presentation.GodMode.inst")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the game's own name", Scope = "member", Target = "~P:Somnia.Progression.NotificationsLocal._notificationsLocal")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the game's own name", Scope = "member", Target = "~P:Somnia.UI.UIManager._uiManager")]

// GameManager's path state, kept under its field names while PathBuilder holds it.
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the game's own name", Scope = "member", Target = "~P:Somnia.Game.GameManager.listPath")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the game's own name", Scope = "member", Target = "~P:Somnia.Game.GameManager.pathCreationDirection")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the game's own name", Scope = "member", Target = "~P:Somnia.Game.GameManager.turn")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the game's own name", Scope = "member", Target = "~P:Somnia.Game.GameManager.currentLevel")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "the game's own name", Scope = "member", Target = "~P:Somnia.Game.GameManager.levelUp")]

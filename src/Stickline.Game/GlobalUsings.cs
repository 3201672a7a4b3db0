// The faction enumeration is named Type, as the game's vocabulary has it; this alias keeps it apart from System.Type.
global using FactionType = Stickline.Game.GameEnums.Type;

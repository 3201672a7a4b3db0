global using FactionType = Stickline.Game.GameEnums.Type;

global using FactionType = Stickline.Game.ManagerObject.Type;

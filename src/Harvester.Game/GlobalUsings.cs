global using Harvester.Game.Common;

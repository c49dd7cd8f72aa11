using System.Runtime.CompilerServices;

// The game tests watch the reward dispatch through Ads_Manager.RewardDispatched.
[assembly: InternalsVisibleTo("Tarvo.Game.Tests")]

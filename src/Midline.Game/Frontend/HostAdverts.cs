using Midline.Engine.Core;

namespace Midline.Game.Frontend;

/// <summary>Where a host keeps the game's advert service: with the values that live as long as the host.</summary>
public static class HostAdverts
{
    extension(GameHost host)
    {
        /// <summary>The advert service: the game's own house cards unless a test sets another.</summary>
        public IAdService Adverts
        {
            get
            {
                var ads = host.Session.Get<IAdService>();
                if (ads == null)
                {
                    ads = new HouseAdService(() => host.Clock.Time);
                    host.Session.Set(ads);
                }
                return ads;
            }
            set => host.Session.Set(value);
        }
    }
}

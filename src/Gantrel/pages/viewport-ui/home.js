// The start page of every new tab: a welcome, how to go somewhere, and the sites visited last.
(() => {
  'use strict';
  const { h, linkFor } = GantrelPages;
  const MAX_SITES = 8;
  // The history service answers in pages of 150 visits; a few pages are plenty to find eight sites.
  const PAGE_SIZE = 150;
  // Together with the page size this limits the search to the latest 450 visits, so fewer than
  // eight sites may be found even when older visits would add more.
  const MAX_PAGES = 3;
  const ANSWER_TIMEOUT_MS = 10000;

  // One entry per site: web addresses grouped by host, "www." or not.
  const siteOf = (url) => {
    try {
      const parsed = new URL(url);
      if (parsed.protocol !== 'http:' && parsed.protocol !== 'https:') {
        return null;
      }
      return parsed.hostname.replace(/^www\./i, '').toLowerCase() || null;
    } catch (error) {
      return null;
    }
  };

  // Pages are fetched one after another, and no further one is asked for once eight sites are
  // found, three pages are read or a page comes back short. If one request fails the whole call
  // fails, even when earlier pages had already given some sites.
  const recentSites = async () => {
    const sites = new Map();
    for (let page = 0; page < MAX_PAGES && sites.size < MAX_SITES; page++) {
      const answer = await GantrelBridge.request('HISTORY_EVENTS_REQUEST', { search: '', page }, { timeout: ANSWER_TIMEOUT_MS });
      const events = (answer && Array.isArray(answer.value)) ? answer.value : [];
      for (const event of events) {
        const action = event.UrlAction || {};
        const site = siteOf(action.Url);
        // The first visit met for a site supplies its address and title, and later ones are
        // skipped. Testing the link here means that an unlinkable address does not use up the
        // site's place, and that the entry below can use the link unchecked.
        if (site && !sites.has(site) && linkFor(action.Url)) {
          sites.set(site, { site, url: action.Url, title: action.Title || '' });
          // This leaves only the inner loop; the outer loop then ends by its own condition on the
          // number of sites.
          if (sites.size === MAX_SITES) {
            break;
          }
        }
      }
      if (events.length < PAGE_SIZE) {
        break;
      }
    }
    // A Map keeps insertion order, so the sites come out in the order in which the history service
    // listed their visits.
    return [...sites.values()];
  };

  // The badge shows the first letter of the host, not of the title, and is hidden from screen
  // readers because the host is written out beside it.
  const siteEntry = ({ site, url, title }) =>
    h('li', null,
      h('a', { className: 'site', href: linkFor(url) },
        h('span', { className: 'site-badge', 'aria-hidden': 'true', text: site.charAt(0).toUpperCase() }),
        h('span', { className: 'site-text' },
          h('span', { className: 'site-title', dir: 'auto', text: GantrelPages.webText(title) || site }),
          h('span', { className: 'site-host', text: site }))));

  GantrelPages.register('home', {
    title: 'Home',
    render(root, params, page) {
      const list = h('ol', { className: 'sites', id: 'recent-sites' });
      const status = h('p', { className: 'status', id: 'recent-status', role: 'status', text: 'Looking up your recent sites…' });
      root.append(
        h('header', { className: 'page-header welcome' },
          h('h1', { text: 'Welcome to Gantrel' }),
          h('p', { className: 'lead', text: 'The web, all around you.' })),
        h('section', { className: 'card how-to' },
          h('h2', { text: 'Go to a site' }),
          h('p', null, 'Select the ', h('strong', { text: 'address bar' }), ' at the top of this window, type an address such as ',
            h('kbd', { text: 'example.org' }), ' or a few words to search for, and press ', h('kbd', { text: 'Enter' }), '.')),
        h('section', { className: 'recent' },
          h('h2', { text: 'Recently visited' }),
          list,
          status),
        h('nav', { className: 'actions' },
          h('button', { type: 'button', id: 'open-help', on: { click: () => GantrelBridge.send('HELP_PAGE_REQUEST') } }, 'Help and shortcuts'),
          h('a', { className: 'button-link', id: 'open-history', href: '#/history' }, 'All history')));

      recentSites().then((sites) => {
        if (!page.isCurrent()) {
          return;
        }
        list.replaceChildren(...sites.map(siteEntry));
        status.textContent = sites.length === 0 ? 'Sites you visit will show up here, so you can get back to them with one click.' : '';
        // The status line started with the "looking up" text, so it is both emptied and hidden
        // once there are sites to show.
        status.classList.toggle('hidden', sites.length > 0);
      }, (error) => {
        console.error(error);
        if (page.isCurrent()) {
          status.textContent = 'Your recent sites could not be loaded.';
        }
      });
    },
  });
})();

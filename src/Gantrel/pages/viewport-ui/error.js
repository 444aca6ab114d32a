// Shown in place of a page that could not be loaded. The tab keeps the address that failed; the route's
// "url" names it, "kind" says how it failed, and "search" holds the phrase when it was a web search.
(() => {
  'use strict';
  const { h, linkFor } = GantrelPages;

  // The failed address keeps an entry in the tab's session history just before this page, so the
  // page before the failure is two steps back.
  const STEPS_BACK_PAST_THE_FAILURE = 2;

  const HEADINGS = {
    refused: 'The site refused the connection',
    name: 'The site could not be found',
    timeout: 'The site took too long to answer',
    port: 'The browser does not connect to this port',
    offline: 'There is no network connection',
    crashed: 'This page crashed',
  };

  const explanation = (kind, search) => {
    if (search !== null) {
      return ['The search for ', h('q', { id: 'failed-search', text: search }),
        ' could not be sent: the search engine did not answer. This headset may be offline.'];
    }
    switch (kind) {
      case 'refused': return ['Nothing answered at this address. The site may be down, or nothing listens on that port.'];
      case 'name': return ['No server has the name in this address. The address may be mistyped, or this headset may be offline.'];
      case 'timeout': return ['The site did not answer in time. It may be busy, or the network may be slow.'];
      case 'port': return ['This port belongs to another kind of service, so the browser refuses to send web requests to it.'];
      case 'offline': return ['This headset is not connected to a network.'];
      case 'crashed': return ['The page stopped unexpectedly: it may have run out of memory, or something in it went wrong. Reload loads it again.'];
      default: return ['The site did not answer. The address may be mistyped, the site may be down, or this headset may be offline.'];
    }
  };

  GantrelPages.register('error', {
    title: 'Error',
    render(root, params) {
      const url = params.get('url');
      const kind = params.get('kind') || '';
      const search = params.get('search');
      const retry = linkFor(url);
      const canGoBack = history.length > STEPS_BACK_PAST_THE_FAILURE;
      root.append(
        h('header', { className: 'page-header' },
          h('h1', { text: search !== null ? 'No network for the search' : HEADINGS[kind] || 'This page could not be loaded' })),
        h('section', { className: 'card' },
          url ? h('p', { className: 'failed-url', id: 'failed-url', dir: 'ltr', text: url }) : null,
          h('p', { id: 'failure-explanation' }, explanation(kind, search)),
          kind === 'crashed' ? null : h('p', { text: 'Check the address and the network connection, then try again.' })),
        h('nav', { className: 'actions' },
          retry ? h('button', { type: 'button', id: 'try-again', on: { click: () => { location.href = retry; } } }, 'Try again') : null,
          canGoBack ? h('button', { type: 'button', id: 'go-back', on: { click: () => history.go(-STEPS_BACK_PAST_THE_FAILURE) } }, 'Go back') : null,
          h('a', { className: 'button-link', id: 'go-home', href: '#/home' }, 'Go to the start page')));
    },
  });
})();

// Shown in place of a page that could not be loaded.
(() => {
  'use strict';
  const { h } = GantrelPages;

  // The failed address keeps an entry in the tab's session history just before this page, so the
  // page before the failure is two steps back.
  const STEPS_BACK_PAST_THE_FAILURE = 2;

  GantrelPages.register('error', {
    title: 'Error',
    render(root, params) {
      if (params.get('reason') === 'crashed') {
        root.append(
          h('header', { className: 'page-header' }, h('h1', { text: 'This page crashed' })),
          h('section', { className: 'card' },
            h('p', { text: 'The page stopped unexpectedly. It may have run out of memory, or something in it went wrong.' }),
            h('p', { text: 'Press Reload to load it again.' })),
          h('nav', { className: 'actions' },
            h('a', { className: 'button-link', id: 'go-home', href: '#/home' }, 'Go to the start page')));
        return;
      }
      const canGoBack = history.length > STEPS_BACK_PAST_THE_FAILURE;
      root.append(
        h('header', { className: 'page-header' }, h('h1', { text: 'This page could not be loaded' })),
        h('section', { className: 'card' },
          h('p', { text: 'The site did not answer. The address may be mistyped, the site may be down, or this headset may be offline.' }),
          h('p', { text: 'Check the address and the network connection, then try again.' })),
        h('nav', { className: 'actions' },
          canGoBack ? h('button', { type: 'button', id: 'go-back', on: { click: () => history.go(-STEPS_BACK_PAST_THE_FAILURE) } }, 'Go back') : null,
          h('a', { className: 'button-link', id: 'go-home', href: '#/home' }, 'Go to the start page')));
    },
  });
})();
